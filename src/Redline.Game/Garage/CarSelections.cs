using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Garage;

/// <summary>One car of the menu car list: the model shown on the menu stage and its price in the menu balance.</summary>
[Serializable]
public class CarData
{
    public GameObject? car;
    public int price;
}

/// <summary>
/// The main menu's car list: shows one car at a time with its price, sells a locked car for the menu
/// balance "storedPrice" (unlock mark "carUnlocked" + number) and stores the race car under "selectedCar".
/// Cars are numbered as in the car catalogue. Bind the car buttons to <see cref="CarIndex"/>, and the
/// purchase and select buttons to <see cref="Purchase"/> and <see cref="Select"/>. On the desktop the arrow keys
/// browse and Enter presses whichever of the select and purchase buttons is shown.
/// </summary>
public class CarSelections : Behaviour
{
    public const string moneyAnimationId = "money";
    public const string selectedLogPrefix = "Selected Car ";

    /// <summary>The main menu's component; nothing reads it.</summary>
    public Behaviour? mainMenu_Manager;
    internal int carIndex;
    public List<CarData> carData = new();
    /// <summary>The menu balance.</summary>
    public Text? price;
    public Text? selectedCarPrice;
    public Button? purchaseBtn;
    public Button? selectBtn;
    public Image?[] lockImage = Array.Empty<Image?>();
    public Image?[] selectCarEffect = Array.Empty<Image?>();
    /// <summary>"Not enough money" message; its animation has the id "money".</summary>
    public GameObject? enoughMoneyText;

    /// <summary>Car number on show.</summary>
    public int shownCar => carIndex;

    public override void Start()
    {
        CarsActivation();
        SetActive(At(selectCarEffect, 0), true);
        PlayerProfile.UnlockCar(0);
        CheckCarUnlocking(0);
        if (price is not null) price.text = Digits(PlayerProfile.StoredPrice);
        LockImages();
    }

    public override void Update()
    {
        if (VirtualInput.GetKeyDown(KeyCode.RightArrow)) CarIndex(carIndex + 1);
        else if (VirtualInput.GetKeyDown(KeyCode.LeftArrow)) CarIndex(carIndex - 1);
        else if (VirtualInput.GetKeyDown(KeyCode.Return) || VirtualInput.GetKeyDown(KeyCode.KeypadEnter))
        {
            // Through the button, so the key does what a click on it does.
            if (selectBtn is not null && selectBtn.IsInteractable()) selectBtn.Click();
            else purchaseBtn?.Click();
        }
    }

    /// <summary>Shows car n and its price, and offers Select or Purchase for it. A number outside the list does nothing.</summary>
    public void CarIndex(int n)
    {
        if (n < 0 || n >= carData.Count) return;
        for (var i = 0; i < carData.Count; i++)
        {
            SetActive(carData[i]?.car, false);
            SetActive(At(selectCarEffect, i), false);
        }
        SetActive(carData[n]?.car, true);
        SetActive(At(selectCarEffect, n), true);
        if (selectedCarPrice is not null) selectedCarPrice.text = Digits(carData[n]?.price ?? 0);
        CheckCarUnlocking(n);
        carIndex = n;
    }

    /// <summary>Buys the car on show: too small a balance replays the "money" message and changes nothing.</summary>
    public void Purchase()
    {
        if (carIndex < 0 || carIndex >= carData.Count) return;
        // An unlocked car is never charged again, whatever button is pressed.
        if (PlayerProfile.IsCarUnlocked(carIndex)) return;
        var cost = carData[carIndex]?.price ?? 0;
        if (PlayerProfile.StoredPrice < cost)
        {
            if (enoughMoneyText is not null)
            {
                enoughMoneyText.SetActive(true);
                Tween.Restart(moneyAnimationId);
            }
            return;
        }
        if (!UpdateScores()) return;
        PlayerProfile.UnlockCar(carIndex);
        SetActive(purchaseBtn?.gameObject, false);
        SetActive(selectBtn?.gameObject, true);
        SetActive(At(lockImage, carIndex), false);
    }

    /// <summary>Makes the car on show the race car.</summary>
    public void Select()
    {
        PlayerProfile.SelectedCar = carIndex;
        Log.Info(selectedLogPrefix + PlayerProfile.SelectedCar.ToString(CultureInfo.InvariantCulture));
    }

    public void CarsActivation()
    {
        foreach (var entry in carData) SetActive(entry?.car, false);
        if (carData.Count > 0) SetActive(carData[0]?.car, true);
    }

    public void CheckCarUnlocking(int n)
    {
        var unlocked = n >= 0 && PlayerProfile.IsCarUnlocked(n);
        SetActive(selectBtn?.gameObject, unlocked);
        SetActive(purchaseBtn?.gameObject, !unlocked);
    }

    public void LockImages()
    {
        for (var i = 0; i < lockImage.Length; i++)
            if (PlayerProfile.IsCarUnlocked(i)) SetActive(lockImage[i], false);
    }

    /// <summary>Charges the car on show and shows the new balance; false when the balance does not cover it.</summary>
    public bool UpdateScores()
    {
        var cost = carIndex >= 0 && carIndex < carData.Count ? carData[carIndex]?.price ?? 0 : 0;
        if (!PlayerProfile.TrySpend(PlayerProfile.storedPrice, cost)) return false;
        if (price is not null) price.text = Digits(PlayerProfile.StoredPrice);
        return true;
    }

    static T? At<T>(T?[] array, int i) where T : class => i >= 0 && i < array.Length ? array[i] : null;

    static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    static void SetActive(Component? c, bool on) => SetActive(c?.gameObject, on);

    static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go.activeSelf != on) go.SetActive(on);
    }
}

/// <summary>Places a car-name label at a height and fills it with the car's name.</summary>
public class CarStatus_Selection : Behaviour
{
    public Text? carNameText;
    public string carName = "";
    /// <summary>Only the height is used.</summary>
    public Vector3 carPos;

    public override void Start()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, carPos.Y, p.Z);
        if (carNameText is not null) carNameText.text = carName;
    }
}
