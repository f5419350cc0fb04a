using System.Globalization;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// The main menu's car list: <c>MenuCarPanel.Build(menuCanvas.transform, stage)</c> while the menu scene is built
/// returns the panel's <see cref="CarSelections"/>; its object is the panel (stretched over the canvas, switched
/// on) that the menu shows and hides as <c>MainMenu_Manager.carSelectionPanel</c>. One car model per catalogue
/// car stands at <paramref name="stage"/> (a scene object the menu camera looks at); only the car on show is
/// switched on. The panel has a title, the menu balance top right, the car's name and price under the car,
/// Purchase or Select, arrows, a row of car buttons (name, price, padlock) and a "not enough money" message.
/// </summary>
public static class MenuCarPanel
{
    public const string panelName = "car selection";
    public const string notEnoughMoney = "NOT ENOUGH MONEY";
    public const string backButtonName = "cars back";

    static readonly Vector2 top = new(0.5f, 1f), bottom = new(0.5f, 0f), topLeft = new(0f, 1f), topRight = new(1f, 1f);
    static readonly Vector2 left = new(0f, 0.5f), right = new(1f, 0.5f), bottomRight = new(1f, 0f), bottomLeft = new(0f, 0f);

    public static CarSelections Build(Transform canvas, Transform stage)
    {
        var catalogue = CarCatalogue.Current;
        var panel = new GameObject(panelName, canvas);
        panel.AddComponent<RectTransform>().Stretch();
        var selections = panel.AddComponent<CarSelections>();
        var t = panel.transform;
        var half = MenuUi.Half;

        MenuUi.Label("title", t, "CHOOSE YOUR CAR", 64, MenuUi.accent, TextAnchor.MiddleCenter, top, top, new Vector2(0f, -50f), new Vector2(760f, 90f), bold: true)
            .gameObject.AddComponent<Outline>().effectDistance = new Vector2(3f, -3f);
        MenuUi.KeyHint(t, "\u2190 \u2192  browse      ENTER  choose or buy      ESC  back", TextAnchor.MiddleCenter, top, top, new Vector2(0f, -160f), 1100f);

        var count = catalogue.count;
        selections.lockImage = new Image?[count];
        selections.selectCarEffect = new Image?[count];
        const float step = 262f;
        var names = new string[count];
        var buttonPrices = new Text[count];
        for (var i = 0; i < count; i++)
        {
            var data = catalogue.Data(i);
            names[i] = data.carName.ToUpperInvariant();
            var model = Model(catalogue.Player(i), stage);
            selections.carData.Add(new Game.Garage.CarData { car = model, price = MenuPrice(data) });

            var x = (i - (count - 1) * 0.5f) * step;
            var marker = MenuUi.Box("marker " + i, t, bottom, bottom, new Vector2(x, 32f), new Vector2(250f, 126f), MenuUi.accent);
            marker.gameObject.SetActive(false);
            selections.selectCarEffect[i] = marker;
            var number = i;
            var button = MenuUi.Button("car " + i, t, "", bottom, bottom, new Vector2(x, 40f), new Vector2(234f, 110f));
            button.onClick.Add(selections, s => s.CarIndex(number), "s => s.CarIndex(" + number + ")");
            var b = button.transform;
            MenuUi.Label("name", b, names[i], 28, MenuUi.ink, TextAnchor.MiddleCenter, top, top, new Vector2(0f, -10f), new Vector2(230f, 44f), bold: true);
            buttonPrices[i] = MenuUi.Label("price", b, MenuPrice(data).ToString(CultureInfo.InvariantCulture), 30, MenuUi.accent, TextAnchor.MiddleCenter, bottom, bottom, new Vector2(0f, 10f), new Vector2(230f, 42f));
            selections.lockImage[i] = MenuUi.Box("lock " + i, b, topRight, topRight, new Vector2(6f, 14f), new Vector2(44f, 44f), Color.white, MenuPictures.Padlock());
        }

        var cash = MenuUi.Box("balance panel", t, topRight, topRight, new Vector2(-40f, -40f), new Vector2(360f, 120f), MenuUi.panel).transform;
        MenuUi.Label("balance caption", cash, "CASH", 28, MenuUi.dim, TextAnchor.UpperLeft, topLeft, topLeft, new Vector2(24f, -10f), new Vector2(300f, 40f));
        selections.price = MenuUi.Label("balance", cash, "0", 60, MenuUi.ink, TextAnchor.LowerRight, bottomRight, bottomRight, new Vector2(-24f, 6f), new Vector2(320f, 76f), bold: true);

        var back = MenuUi.Button(backButtonName, t, "BACK", topLeft, topLeft, new Vector2(40f, -40f), new Vector2(240f, 100f));

        var info = MenuUi.Box("car info", t, bottom, bottom, new Vector2(0f, 190f), new Vector2(760f, 240f), MenuUi.panel).transform;
        // A wide window has room beside the car: the facts stand left of it, not over its wheels.
        MenuUi.Wide(info, left, left, new Vector2(40f, 40f), new Vector2(760f, 240f));
        var figureLines = new string[count];
        for (var i = 0; i < count; i++) figureLines[i] = CarFigures.Line(i);
        var figures = MenuUi.Label("car figures", info, figureLines[0], 24, MenuUi.dim, TextAnchor.MiddleLeft, topLeft, topLeft, new Vector2(30f, -100f), new Vector2(700f, 40f), bold: true);
        figures.resizeTextForBestFit = true;
        figures.resizeTextMinSize = 16;
        var carName = MenuUi.Label("car name", info, names[0], 64, MenuUi.ink, TextAnchor.MiddleLeft, topLeft, topLeft, new Vector2(30f, -12f), new Vector2(500f, 84f), bold: true);
        var status = MenuUi.Label("car status", info, "", 30, MenuUi.dim, TextAnchor.MiddleRight, topRight, topRight, new Vector2(-30f, -12f), new Vector2(220f, 84f), bold: true);
        var priceCaption = MenuUi.Label("price caption", info, "PRICE", 30, MenuUi.dim, TextAnchor.MiddleLeft, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(30f, 20f), new Vector2(200f, 70f));
        selections.selectedCarPrice = MenuUi.Label("car price", info, MenuPrice(catalogue.Data(0)).ToString(CultureInfo.InvariantCulture), 56, MenuUi.accent, TextAnchor.MiddleRight, bottomRight, bottomRight, new Vector2(-30f, 16f), new Vector2(500f, 76f), bold: true);

        selections.purchaseBtn = MenuUi.Button("purchase button", t, "BUY", bottomRight, bottomRight, new Vector2(-60f, 190f), new Vector2(360f, 130f), MenuUi.danger, fontSize: 56);
        selections.purchaseBtn.onClick.Add(selections, s => s.Purchase());
        selections.selectBtn = MenuUi.Button("select button", t, "SELECT", bottomRight, bottomRight, new Vector2(-60f, 190f), new Vector2(360f, 130f), MenuUi.accent, MenuUi.panelSolid, 56);
        selections.selectBtn.onClick.Add(selections, s => s.Select());

        var previous = MenuUi.Button("previous car", t, "<", left, left, new Vector2(60f, 40f), new Vector2(130f, 180f), fontSize: 90);
        previous.onClick.Add(selections, static s => s.CarIndex(s.shownCar - 1));
        var next = MenuUi.Button("next car", t, ">", right, right, new Vector2(-60f, 40f), new Vector2(130f, 180f), fontSize: 90);
        next.onClick.Add(selections, static s => s.CarIndex(s.shownCar + 1));
        // On a wide window the arrows flank the row of cars, leaving the left side to the car's facts.
        MenuUi.Wide(previous, bottomLeft, bottomLeft, new Vector2(60f, 30f), new Vector2(130f, 150f));
        MenuUi.Wide(next, bottomRight, bottomRight, new Vector2(-60f, 30f), new Vector2(130f, 150f));

        // Beside the car's facts, mirroring the buy button: clear of the car and of the key hints.
        var message = MenuUi.Box("enough money text", t, bottomLeft, bottomLeft, new Vector2(60f, 190f), new Vector2(380f, 130f), MenuUi.danger);
        var messageText = MenuUi.Label("message", message.transform, notEnoughMoney, 40, MenuUi.ink, TextAnchor.MiddleCenter, half, half, Vector2.Zero, new Vector2(360f, 120f), bold: true);
        messageText.wrap = true;
        var pulse = message.gameObject.AddComponent<TweenAnimation>();
        pulse.id = CarSelections.moneyAnimationId;
        pulse.kind = TweenKind.Scale;
        pulse.from = new Vector3(1.25f, 1.25f, 1f);
        pulse.to = Vector3.One;
        pulse.duration = 0.35f;
        message.gameObject.SetActive(false);
        selections.enoughMoneyText = message.gameObject;

        // Left and right browse the cars here; the focus goes up and down between the buttons.
        var focus = panel.AddComponent<FocusGroup>();
        focus.leftRight = false;
        focus.firstSelected = new Selectable?[] { selections.selectBtn, selections.purchaseBtn };

        var caption = panel.AddComponent<MenuCarCaption>();
        caption.selections = selections;
        caption.carName = carName;
        caption.status = status;
        caption.names = names;
        caption.figures = figures;
        caption.figureLines = figureLines;
        caption.priceCaption = priceCaption;
        caption.price = selections.selectedCarPrice;
        caption.buttonPrices = buttonPrices;
        caption.message = message.gameObject;
        caption.back = back;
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
        model.AddComponent<KeepInView>();
        model.SetActive(false);
        return model;
    }
}

/// <summary>
/// Names the car on show and says whether it is the race car, owned or locked; a car owned shows no price, in
/// its facts and on its button. Hides a stale "not enough money" message when another car is shown.
/// </summary>
public sealed class MenuCarCaption : Behaviour
{
    public const string yourCar = "YOUR CAR", owned = "OWNED", locked = "LOCKED";

    public CarSelections? selections;
    public Text? carName;
    public Text? status;
    public string[] names = System.Array.Empty<string>();
    /// <summary>Power, top speed, 0-100 km/h and drive of each car (<see cref="CarFigures"/>).</summary>
    public Text? figures;
    public string[] figureLines = System.Array.Empty<string>();
    public GameObject? message;
    /// <summary>The price line of the car on show, hidden for a car owned.</summary>
    public Text? priceCaption, price;
    /// <summary>The price on each car's button: "OWNED" once the car is bought.</summary>
    public Text?[] buttonPrices = System.Array.Empty<Text?>();
    /// <summary>The back button; the scene binds it to the menu.</summary>
    public Button? back;

    int shown = -1;
    int state = -1;
    int messageCar = -1;

    public override void Update()
    {
        if (selections is null) return;
        var n = selections.shownCar;
        var now = n == PlayerProfile.SelectedCar ? 2 : PlayerProfile.IsCarUnlocked(n) ? 1 : 0;
        if (message is not null)
        {
            if (!message.activeSelf) messageCar = -1;
            else if (messageCar < 0) messageCar = n;
            else if (messageCar != n)
            {
                message.SetActive(false);
                messageCar = -1;
            }
        }
        if (n == shown && now == state) return;
        shown = n;
        state = now;
        if (carName is not null && n >= 0 && n < names.Length) carName.text = names[n];
        if (figures is not null && n >= 0 && n < figureLines.Length) figures.text = figureLines[n];
        var mine = now > 0;
        if (priceCaption is not null) priceCaption.gameObject.SetActive(!mine);
        if (price is not null) price.gameObject.SetActive(!mine);
        for (var i = 0; i < buttonPrices.Length; i++)
            if (buttonPrices[i] is { } label && PlayerProfile.IsCarUnlocked(i) && label.text != owned) label.text = owned;
        if (status is null) return;
        status.text = now == 2 ? yourCar : now == 1 ? owned : locked;
        status.color = now == 2 ? MenuUi.accent : now == 1 ? MenuUi.ink : MenuUi.muted;
    }
}
