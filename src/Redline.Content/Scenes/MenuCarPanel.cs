using System.Globalization;
using System.Numerics;
using Redline.Engine;
using Redline.Game;

namespace Redline.Content;

/// <summary>
/// The main menu's car list, ready to mount: <c>MenuCarPanel.Build(menuCanvas.transform, stage)</c> while the
/// menu scene is built returns the panel's <see cref="CarSelections"/>; its object is the panel (stretched
/// over the canvas, switched on) that the menu shows and hides, e.g. as <c>MainMenu_Manager.carSelectionPanel</c>.
/// One car model per catalogue car stands at <paramref name="stage"/> (a scene object the menu camera looks
/// at); only the car on show is switched on. The panel has a row of car buttons along the bottom, the menu
/// balance top right, the price of the car on show, Purchase or Select, and a "not enough money" message.
/// </summary>
public static class MenuCarPanel
{
    public const string panelName = "car selection";
    public const string notEnoughMoney = "NOT ENOUGH MONEY";

    public static CarSelections Build(Transform canvas, Transform stage)
    {
        var catalogue = CarCatalogue.Current;
        var panel = new GameObject(panelName, canvas);
        panel.AddComponent<RectTransform>().Stretch();
        var selections = panel.AddComponent<CarSelections>();
        var t = panel.transform;

        var count = catalogue.count;
        selections.lockImage = new Image?[count];
        selections.selectCarEffect = new Image?[count];
        const float step = 250f;
        for (var i = 0; i < count; i++)
        {
            var data = catalogue.Data(i);
            var model = Model(catalogue.Player(i), stage);
            selections.carData.Add(new Game.CarData { car = model, price = MenuPrice(data) });

            var x = (i - (count - 1) * 0.5f) * step;
            var marker = GarageUi.Box("marker " + i, t, GarageUi.bottom, new Vector2(x, 30f), new Vector2(236f, 116f), GarageUi.accent);
            marker.SetActive(false);
            selections.selectCarEffect[i] = marker.GetComponent<Image>();
            var number = i;
            var button = GarageUi.Button("car " + i, t, data.carName.ToUpperInvariant(), GarageUi.bottom, new Vector2(x, 38f), new Vector2(220f, 100f), GarageUi.neutral, 30);
            button.onClick.Add(selections, s => s.CarIndex(number));
            var padlock = GarageUi.Box("lock " + i, button.transform, GarageUi.topRight, new Vector2(-6f, -6f), new Vector2(30f, 30f), GarageUi.action);
            GarageUi.Label("lock mark", padlock.transform, "X", 22, GarageUi.ink, TextAnchor.MiddleCenter, GarageUi.half, Vector2.Zero, new Vector2(30f, 30f), bold: true);
            selections.lockImage[i] = padlock.GetComponent<Image>();
        }

        var balance = GarageUi.Box("balance panel", t, GarageUi.topRight, new Vector2(-40f, -40f), new Vector2(360f, 110f), GarageUi.panel).transform;
        GarageUi.Label("balance caption", balance, "CASH", 26, GarageUi.dim, TextAnchor.UpperRight, GarageUi.topRight, new Vector2(-20f, -10f), new Vector2(320f, 34f));
        selections.price = GarageUi.Label("balance", balance, "0", 56, GarageUi.accent, TextAnchor.LowerRight, GarageUi.bottomRight, new Vector2(-20f, 6f), new Vector2(320f, 66f), bold: true);

        var priceBox = GarageUi.Box("price panel", t, GarageUi.bottom, new Vector2(0f, 180f), new Vector2(420f, 80f), GarageUi.panel).transform;
        selections.selectedCarPrice = GarageUi.Label("car price", priceBox, MenuPrice(catalogue.Data(0)).ToString(CultureInfo.InvariantCulture), 48, GarageUi.ink, TextAnchor.MiddleCenter, GarageUi.half, Vector2.Zero, new Vector2(400f, 80f), bold: true);

        selections.purchaseBtn = GarageUi.Button("purchase button", t, "PURCHASE", GarageUi.bottomRight, new Vector2(-40f, 180f), new Vector2(320f, 100f), GarageUi.action);
        selections.purchaseBtn.onClick.Add(selections, s => s.Purchase());
        selections.selectBtn = GarageUi.Button("select button", t, "SELECT", GarageUi.bottomRight, new Vector2(-40f, 180f), new Vector2(320f, 100f), GarageUi.go);
        selections.selectBtn.onClick.Add(selections, s => s.Select());

        var message = GarageUi.Box("enough money text", t, GarageUi.half, new Vector2(0f, 260f), new Vector2(640f, 90f), GarageUi.action);
        GarageUi.Label("message", message.transform, notEnoughMoney, 44, GarageUi.ink, TextAnchor.MiddleCenter, GarageUi.half, Vector2.Zero, new Vector2(620f, 90f), bold: true);
        var pulse = message.AddComponent<TweenAnimation>();
        pulse.id = CarSelections.moneyAnimationId;
        pulse.kind = TweenKind.Scale;
        pulse.from = new Vector3(1.25f, 1.25f, 1f);
        pulse.to = Vector3.One;
        pulse.duration = 0.35f;
        message.SetActive(false);
        selections.enoughMoneyText = message;
        return selections;
    }

    /// <summary>The menu price of a car: its catalogue price.</summary>
    public static int MenuPrice(CarData car) => car.carPrice;

    /// <summary>A standing copy of a car template: no driving, no engine sound, no physics.</summary>
    static GameObject Model(GameObject template, Transform stage)
    {
        var model = EngineObject.Instantiate(template, stage.position, stage.rotation);
        model.transform.SetParent(stage, true);
        // Tagged for the menu only: the race and the garage look for "Player".
        model.tag = "Untagged";
        var body = model.GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = true;
        model.transform.Find("wheelColliders")?.gameObject.SetActive(false);
        var engine = model.GetComponent<audio>();
        if (engine is not null) engine.enabled = false;
        model.SetActive(false);
        return model;
    }
}
