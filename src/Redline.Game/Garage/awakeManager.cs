using System;
using System.Globalization;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Garage;

/// <summary>
/// Runs the garage scene: one catalogue car at a time on a turning turntable, its name with its price, "FREE" or
/// "OWNED", car purchases for the garage balance "currency", the garage's screens with a camera glide
/// between two viewpoints, and the way out to the two map scenes.
/// </summary>
public class awakeManager : Behaviour
{
    public const string marioMapScene = "superMarioMap";
    public const string comunityMapScene = "ComunityMap";
    public const string ownedText = "OWNED", freeText = "FREE";

    /// <summary>The car browser's label: "Pico  OWNED", "Pico  FREE", "Meridian $ 8000".</summary>
    public static string CarInfoText(string name, int price, bool owned)
        => owned ? name + "  " + ownedText : price == 0 ? name + "  " + freeText : name + " $ " + price.ToString(CultureInfo.InvariantCulture);

    /// <summary>Share of its remaining way the camera covers per second of glide.</summary>
    public float lerpTime = 2f;
    public GameObject? CameraObject;
    public GameObject? finalCameraPosition;
    public GameObject? startCameraPosition;
    /// <summary>Optional: where the camera glides on the upgrade screen (the car to one side, its figures beside it).</summary>
    public GameObject? upgradesCameraPosition;
    public GameObject? DeafaultCanvas;
    public Text? DeafaultCanvasCurrency;
    public GameObject? mapSelectorCanvas;
    public Text? upgradesCurrency;
    public GameObject? upgradesCanvas;
    public GameObject? vehicleSelectCanvas;
    public GameObject? buyButton;
    public GameObject? startButton;
    public vehicleList? listOfVehicles;
    public Text? currency;
    public Text? carInfo;
    public GameObject? toRotate;
    /// <summary>Turntable speed, degrees a second.</summary>
    public float rotateSpeed = 10f;
    public int vehiclePointer;
    bool finalToStart;
    bool startToFinal;
    bool toUpgrades;

    // The copy on the turntable; a second press in the same frame must not leave two cars standing.
    GameObject? m_shownCar;

    public bool glidingToFinal => startToFinal;
    public bool glidingToStart => finalToStart;
    /// <summary>The car copy standing on the turntable.</summary>
    public GameObject? shownCar => IsAlive(m_shownCar) ? m_shownCar : null;

    public override void Start()
    {
        SetActive(mapSelectorCanvas, false);
        SetActive(DeafaultCanvas, true);
        SetActive(vehicleSelectCanvas, false);

        var balance = Money(PlayerProfile.Currency);
        if (DeafaultCanvasCurrency is not null) DeafaultCanvasCurrency.text = balance;
        if (upgradesCurrency is not null) upgradesCurrency.text = balance;

        // A stored number past the catalogue (after it was shortened) shows the nearest car there is.
        vehiclePointer = Math.Clamp(PlayerProfile.Pointer, 0, Math.Max(0, CatalogueLength - 1));
        SpawnShownCar();
        getCarInfo();
    }

    public override void FixedUpdate()
    {
        if (toRotate is not null) toRotate.transform.Rotate(0f, rotateSpeed * Time.fixedDeltaTime, 0f);
        cameraTranzition();
    }

    public void rightButton()
    {
        if (vehiclePointer >= CatalogueLength - 1) return;
        Show(vehiclePointer + 1);
    }

    public void leftButton()
    {
        if (vehiclePointer <= 0) return;
        Show(vehiclePointer - 1);
    }

    /// <summary>Buys the shown car when the garage balance covers its price; an owned car is never charged again.</summary>
    /// <summary>Says so when the garage balance cannot pay for the shown car; cleared when another car shows.</summary>
    public Text? message;

    public void BuyButton()
    {
        var car = ShownController();
        // A nameless car could never show as owned: selling it would take the money for nothing.
        var name = car?.carName ?? "";
        if (name.Length == 0 || PlayerProfile.IsCarOwned(name)) return;
        if (!PlayerProfile.TrySpend(PlayerProfile.currency, car!.carPrice))
        {
            if (message is not null)
                message.text = "NOT ENOUGH GARAGE CASH: " + name.ToUpperInvariant() + " costs $" + car.carPrice.ToString(CultureInfo.InvariantCulture)
                    + ", the garage has $" + PlayerProfile.Currency.ToString(CultureInfo.InvariantCulture);
            return;
        }
        PlayerProfile.MarkCarOwned(name);
        getCarInfo();
    }

    public void getCarInfo()
    {
        var car = ShownController();
        if (currency is not null) currency.text = Money(PlayerProfile.Currency);
        if (car is null) return;
        var name = car.carName ?? "";
        var owned = PlayerProfile.IsCarOwned(name);
        if (message is not null) message.text = "";
        if (carInfo is not null)
            carInfo.text = CarInfoText(name, car.carPrice, owned);
        SetActive(startButton, owned);
        SetActive(buyButton, !owned);
    }

    public void DeafaultCanvasStartButton()
    {
        SetActive(mapSelectorCanvas, false);
        SetActive(DeafaultCanvas, false);
        SetActive(vehicleSelectCanvas, true);
        SetActive(upgradesCanvas, false);
        startToFinal = true;
        finalToStart = false;
        toUpgrades = false;
    }

    public void vehicleSelectCanvasStartButton()
    {
        SetActive(mapSelectorCanvas, false);
        SetActive(DeafaultCanvas, true);
        SetActive(vehicleSelectCanvas, false);
        startToFinal = false;
        finalToStart = true;
        toUpgrades = false;
    }

    public void startGameButton()
    {
        SetActive(DeafaultCanvas, false);
        SetActive(vehicleSelectCanvas, false);
        SetActive(mapSelectorCanvas, true);
    }

    public void upgradesCanvasButton()
    {
        SetActive(upgradesCanvas, true);
        SetActive(vehicleSelectCanvas, false);
        toUpgrades = upgradesCameraPosition is not null;
    }

    public void loadMarioMap() => SceneManager.LoadScene(marioMapScene, LoadSceneMode.Single);

    public void loadComunityMap() => SceneManager.LoadScene(comunityMapScene, LoadSceneMode.Single);

    public void cameraTranzition()
    {
        if (CameraObject is null) return;
        var k = Mathf.Clamp01(lerpTime * Time.fixedDeltaTime);
        var camera = CameraObject.transform;
        if (toUpgrades && upgradesCameraPosition is not null)
            camera.position = Vector3.Lerp(camera.position, upgradesCameraPosition.transform.position, k);
        else if (startToFinal && finalCameraPosition is not null)
            camera.position = Vector3.Lerp(camera.position, finalCameraPosition.transform.position, k);
        if (finalToStart && startCameraPosition is not null)
            camera.position = Vector3.Lerp(camera.position, startCameraPosition.transform.position, k);
    }

    int CatalogueLength => listOfVehicles?.vehicles.Length ?? 0;

    void Show(int carNumber)
    {
        var old = shownCar ?? GameObject.FindWithTag("Player");
        if (old is not null) Destroy(old);
        m_shownCar = null;
        vehiclePointer = carNumber;
        PlayerProfile.Pointer = vehiclePointer;
        SpawnShownCar();
        getCarInfo();
    }

    void SpawnShownCar()
    {
        if (listOfVehicles is null || vehiclePointer < 0 || vehiclePointer >= CatalogueLength) return;
        var template = listOfVehicles.vehicles[vehiclePointer];
        if (template is null) return;
        var rotation = toRotate?.transform.rotation ?? Quaternion.Identity;
        var copy = Instantiate(template, Vector3.Zero, rotation);
        if (toRotate is not null) copy.transform.SetParent(toRotate.transform, true);
        // The car stands on the turntable and turns with it: no gravity, and no suspension pushing against
        // the floor (the controller does not drive in the garage).
        var body = copy.GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = true;
        copy.transform.Find("wheelColliders")?.gameObject.SetActive(false);
        // The screens' panels leave the car on show in view.
        copy.AddComponent<KeepInView>();
        m_shownCar = copy;
    }

    /// <summary>The catalogue entry of the stored "pointer" (its template's controller).</summary>
    controller? ShownController()
    {
        if (listOfVehicles is null) return null;
        var n = PlayerProfile.Pointer;
        if (n < 0 || n >= CatalogueLength) n = vehiclePointer;
        if (n < 0 || n >= CatalogueLength) return null;
        return listOfVehicles.vehicles[n]?.GetComponent<controller>();
    }

    static string Money(int amount) => "$" + amount.ToString(CultureInfo.InvariantCulture);

    static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go.activeSelf != on) go.SetActive(on);
    }
}
