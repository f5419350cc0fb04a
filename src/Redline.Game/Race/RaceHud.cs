using System;
using System.Globalization;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Race;

/// <summary>
/// The race's live readouts beside the place and the speed the race manager writes: the race clock from "GO!",
/// the share of the way to the finish and the metres left, a map of the track with a dot per car (the player's
/// bigger and amber), the gear and a rev bar, the nitro reserve, the wrong-way warning and the fade of a
/// recovery. It reads the race every frame and writes only what changed.
/// </summary>
public class RaceHud : Behaviour
{
    public Text? clock;
    public Text? bestTime;
    public Image? progressBar;
    public Text? toGo;
    public Text? gear;
    public Image? revBar;
    public Image? nitroBar;
    /// <summary>The map's picture; the cars' dots are made as its children.</summary>
    public Image? minimap;
    public GameObject? wrongWay;
    /// <summary>The lap panel, shown in races of laps: the lap under way of how many, and the lap times.</summary>
    public GameObject? lapPanel;
    public Text? lap;
    public Text? lapTimes;
    /// <summary>The pause panel's give-up button, shown in races that run until the player is in.</summary>
    public GameObject? giveUp;
    /// <summary>The pause panel's RATE US, which makes room beside it for the give-up button when that shows.</summary>
    public RectTransform? rateUs;
    /// <summary>A black cover over the whole screen while the player's car is recovered.</summary>
    public Image? fade;

    public float playerDotSize = 30f;
    public float rivalDotSize = 20f;
    public static readonly Color playerDot = new(1f, 0.78f, 0.18f, 1f);
    public static readonly Color rivalDot = new(0.92f, 0.3f, 0.26f, 1f);
    public static readonly Color revColor = new(0.35f, 0.85f, 0.45f, 1f);
    public static readonly Color limiterColor = new(0.95f, 0.25f, 0.2f, 1f);

    /// <summary>Nitro reserve the bar shows as full, seconds of boost.</summary>
    public const float fullNitro = 10f;
    public const string reverseGear = "R";

    GameManager? race;
    Minimap? map;
    RectTransform[] dots = Array.Empty<RectTransform>();
    Image[] dotImages = Array.Empty<Image>();
    int lastGear = int.MinValue;
    int lastToGo = int.MinValue;
    string? lastClock;
    bool built;
    CarRecovery? m_recovery;
    static readonly string[] gearTexts = { "1", "2", "3", "4", "5", "6", "7", "8", "9" };
    static readonly string?[] toGoTexts = new string?[4000];

    int lastGridPlace;

    /// <summary>
    /// Before GO the place reads the player's slot on the grid: the cars standing further along the path are
    /// ahead. The race's own ranking takes over once the clock runs.
    /// </summary>
    void ShowGridPlace(GameManager race, controller player)
    {
        var place = race.currentPosition;
        var mine = player.GetComponent<inputManager>();
        if (place is null || mine is null) return;
        var ahead = 0;
        foreach (var car in race.fullArray)
            if (car != player.gameObject && car.GetComponent<inputManager>() is { } other && other.currentNode > mine.currentNode) ahead++;
        var n = race.fullArray.Length;
        var at = ahead + 1;
        if (at == lastGridPlace && place.text.Length > 0) return;
        lastGridPlace = at;
        place.text = NumberTextOf(at) + "/" + NumberTextOf(n);
    }

    public override void LateUpdate()
    {
        if (!IsAlive(race)) race = GameManager.Instance;
        if (race is null || race.RR is null || race.fullArray.Length == 0) return;
        if (!built) Build(race);
        var player = race.RR;
        var p = race.Progress(race.fullArray.Length - 1);
        if (race.raceTime <= 0f) ShowGridPlace(race, player);

        var time = race.playerFinishTime >= 0f ? race.playerFinishTime : race.raceTime;
        var clockText = RaceClock.Text(time);
        if (clock is not null && !ReferenceEquals(clockText, lastClock))
        {
            clock.text = clockText;
            lastClock = clockText;
        }

        if (p is not null && p.hasPath)
        {
            if (progressBar is not null) progressBar.fillAmount = player.hasFinished ? 1f : p.share;
            // Tens of metres left, so the text changes a few times a second, not every frame.
            var tens = (int)MathF.Ceiling(p.metresToGo / 10f);
            if (toGo is not null && tens != lastToGo)
            {
                lastToGo = tens;
                toGo.text = ToGoText(tens);
            }
        }

        // A car standing still is in first, whichever gear the box last held: it pulls away in first.
        var gearNumber = player.reverse ? -1 : MathF.Abs(player.KPH) < 1f ? 0 : player.gearNum;
        if (gear is not null && gearNumber != lastGear)
        {
            lastGear = gearNumber;
            gear.text = gearNumber < 0 ? reverseGear : gearNumber < gearTexts.Length ? gearTexts[gearNumber] : NumberTextOf(gearNumber + 1);
        }
        if (revBar is not null)
        {
            var top = player.maxRPM > 0f ? player.maxRPM : 7000f;
            var share = Mathf.Clamp01(player.engineRPM / top);
            revBar.fillAmount = share;
            revBar.color = share > 0.93f ? limiterColor : revColor;
        }
        if (nitroBar is not null) nitroBar.fillAmount = Mathf.Clamp01(player.nitrusValue / fullNitro);

        if (p is not null && wrongWay is not null && wrongWay.activeSelf != p.wrongWay) wrongWay.SetActive(p.wrongWay);
        if (fade is not null)
        {
            var alpha = IsAlive(m_recovery) ? m_recovery!.fade : 0f;
            fade.color = fade.color.WithAlpha(alpha);
            if (fade.enabled != alpha > 0f) fade.enabled = alpha > 0f;
        }

        WriteLaps(race);
        MoveDots(race);
    }

    int lastLapShown = int.MinValue;
    int lastLapTenths = int.MinValue;

    void WriteLaps(GameManager manager)
    {
        var counter = manager.Laps(manager.fullArray.Length - 1);
        if (counter is null || lap is null) return;
        var total = manager.lapCount;
        var under = Math.Clamp(Math.Max(counter.laps, 0) + 1, 1, total);
        if (under != lastLapShown)
        {
            lastLapShown = under;
            lap.text = string.Create(CultureInfo.InvariantCulture, $"{lapCaption} {under}/{total}");
        }
        if (lapTimes is null) return;
        var finished = manager.playerFinishTime >= 0f;
        var current = finished ? counter.lastLap : manager.raceTime - counter.lapStart;
        var tenths = (int)(current * 10f);
        if (tenths == lastLapTenths && counter.splits.Count == lastSplits) return;
        lastLapTenths = tenths;
        lastSplits = counter.splits.Count;
        lapTimes.text = LapLines(current, counter.lastLap, counter.bestLap);
    }

    int lastSplits = -1;

    public const string lapCaption = "LAP";

    /// <summary>"NOW 0:12.3", "LAST 0:41.2" and "BEST 0:40.9", one a line; a lap not yet run reads -:--.-.</summary>
    public static string LapLines(float current, float last, float best)
        => "NOW  " + RaceClock.Text(current) + "\nLAST  " + (last > 0f ? RaceClock.Text(last) : RaceClock.noTime)
           + "\nBEST  " + (best > 0f ? RaceClock.Text(best) : RaceClock.noTime);

    static string NumberTextOf(int value) => NumberText.Of(value);

    static string ToGoText(int tens)
    {
        if (tens < 0) tens = 0;
        if (tens >= toGoTexts.Length) return Format(tens);
        return toGoTexts[tens] ??= Format(tens);
    }

    static string Format(int tens)
    {
        var metres = tens * 10;
        return metres >= 1000
            ? string.Create(CultureInfo.InvariantCulture, $"{metres / 1000f:0.00} km to go")
            : string.Create(CultureInfo.InvariantCulture, $"{metres} m to go");
    }

    /// <summary>Seconds of race clock whose texts are made before the start.</summary>
    public const float preparedClockSeconds = 600f;

    void Build(GameManager manager)
    {
        built = true;
        RaceClock.Prepare(preparedClockSeconds);
        m_recovery = manager.RR?.GetComponent<CarRecovery>();
        if (bestTime is not null) bestTime.text = RaceRecords.BestText(RaceRecords.Key(manager.setup));
        var laps = !manager.setup.endsAtFirstFinish;
        if (lapPanel is not null) lapPanel.SetActive(laps);
        if (giveUp is not null) giveUp.SetActive(laps);
        if (laps && rateUs is not null && giveUp?.GetComponent<RectTransform>() is { } give)
            rateUs.anchoredPosition = new Vector2(-give.anchoredPosition.X, rateUs.anchoredPosition.Y);
        var path = GameObject.FindWithTag("path")?.GetComponent<trackWaypoints>();
        if (minimap is null || path is null || path.nodes.Count < 2)
        {
            if (minimap is not null) minimap.gameObject.SetActive(false);
            return;
        }
        map = new Minimap(path.nodes);
        // The way-to-go texts of the whole track, ten metres apart.
        var progress = manager.Progress(manager.fullArray.Length - 1);
        var tens = progress is not null && progress.hasPath ? (int)MathF.Ceiling(progress.metresToGo / 10f) + 1 : 0;
        for (var k = 0; k <= tens && k < toGoTexts.Length; k++) ToGoText(k);
        minimap.sprite = new Sprite(map.texture);
        minimap.color = Color.white;
        var dotSprite = new Sprite(Minimap.Dot());
        var n = manager.fullArray.Length;
        dots = new RectTransform[n];
        dotImages = new Image[n];
        // Rivals first, the player last so its dot draws on top.
        for (var k = 0; k < n; k++)
        {
            var isPlayer = k == n - 1;
            var dot = new GameObject(isPlayer ? "player dot" : "car dot " + k, minimap.transform);
            var rect = dot.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.pivot = new Vector2(0.5f, 0.5f);
            var size = isPlayer ? playerDotSize : rivalDotSize;
            rect.sizeDelta = new Vector2(size, size);
            var image = dot.AddComponent<Image>();
            image.sprite = dotSprite;
            image.color = isPlayer ? playerDot : rivalDot;
            image.raycastTarget = false;
            dots[k] = rect;
            dotImages[k] = image;
        }
    }

    void MoveDots(GameManager manager)
    {
        if (map is null || minimap is null) return;
        var rect = minimap.rectTransform;
        if (rect is null) return;
        var size = rect.sizeDelta;
        for (var k = 0; k < dots.Length && k < manager.fullArray.Length; k++)
        {
            var car = manager.fullArray[k];
            if (!IsAlive(car)) continue;
            var at = map.MapPoint(car.transform.position);
            dots[k].anchoredPosition = new Vector2(at.X * size.X, at.Y * size.Y);
        }
    }

    /// <summary>Where the car at this place of the race's car list stands on the map, 0..1 from the bottom left.</summary>
    public Vector2 DotPosition(int car)
    {
        if (car < 0 || car >= dots.Length || minimap?.rectTransform is null) return new Vector2(-1f);
        var size = minimap.rectTransform.sizeDelta;
        var p = dots[car].anchoredPosition;
        return new Vector2(p.X / size.X, p.Y / size.Y);
    }

    public int dotCount => dots.Length;
}
