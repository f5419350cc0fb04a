using System;
using System.Globalization;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// Beside the car on the upgrade screen: its power, top speed, tyre grip and nitro push as bars, now and with the
/// level in focus ("76 → 81 kW"), so a player sees what a level does before buying it. A focused level of a kind
/// shows that level; a focused kind shows its next level; anything else shows the car as it stands. Power and
/// top speed are the ones measured at each engine level (<see cref="CarFigures"/>); grip and push follow from
/// the levels' shares (data/upgrades.json).
/// </summary>
public sealed class UpgradeFigures : Behaviour
{
    public enum Figure { power, topSpeed, grip, nitro }

    /// <summary>One bar: its caption, the value line, the bar's fill to the lower value and the part that changes.</summary>
    public sealed class Row
    {
        public Text? value;
        public Image? fill, gain;
        public float fullScale = 1f;
    }

    public CarUpgrades? shop;
    public vehicleList? list;
    public Row[] rows = Array.Empty<Row>();
    /// <summary>The bars' full length, canvas units.</summary>
    public float barLength = 400f;

    public static readonly Color gainColour = new(0.3f, 0.85f, 0.4f, 1f), lossColour = new(0.95f, 0.35f, 0.3f, 1f);

    // What the bars show now: the car, its stored levels and the levels in focus. Redrawn only when it changes.
    (int car, Levels now, Levels after) shown = (-1, default, default);

    /// <summary>The four driving upgrades' levels.</summary>
    public readonly record struct Levels(int engine, int handling, int wheels, int nitro);

    // The level row whose buttons were last captioned with their levels' figures.
    GameObject?[]? captioned;

    public override void OnEnable() => shown = (-1, default, default);

    public override void LateUpdate()
    {
        var modifier = Modifier(out var car);
        if (modifier is null) return;
        if (shop?.generatedArray is { } levelButtons && levelButtons != captioned)
        {
            captioned = levelButtons;
            CaptionLevels(modifier, car, levelButtons);
        }
        var now = Stored(modifier);
        var after = InFocus(modifier, now);
        if (shown == (car, now, after)) return;
        shown = (car, now, after);
        for (var f = 0; f < rows.Length && f < 4; f++)
        {
            var figure = (Figure)f;
            Show(rows[f], figure, Value(modifier, car, now, figure), Value(modifier, car, after, figure));
        }
    }

    /// <summary>A figure of car <paramref name="car"/> with the given levels, in the unit its row shows.</summary>
    public static float Value(carModifier modifier, int car, Levels levels, Figure figure)
    {
        var (power, grip, nitro) = modifier.DrivingFactors(levels.engine, levels.handling, levels.wheels, levels.nitro);
        // A level that was not measured: the car's own power grown by the level's share, its own top speed.
        var measured = CarFigures.Of(car, levels.engine);
        var own = CarFigures.Of(car);
        return figure switch
        {
            Figure.power => measured?.powerKw ?? (own?.powerKw ?? 0f) * power,
            Figure.topSpeed => measured?.topSpeedKph ?? own?.topSpeedKph ?? 0f,
            Figure.grip => grip * 100f,
            _ => controller.nitroPushNewtons * nitro / 1000f,
        };
    }

    /// <summary>"76 kW", or "76 → 81 kW" when the level in focus changes it (NaN: the first figure alone).</summary>
    public static string Line(Figure figure, float now, float after)
    {
        string Number(float v) => figure == Figure.nitro ? v.ToString("0.0", CultureInfo.InvariantCulture) : MathF.Round(v).ToString("0", CultureInfo.InvariantCulture);
        var unit = figure switch { Figure.power => " kW", Figure.topSpeed => " km/h", Figure.grip => " %", _ => " kN" };
        var a = Number(now);
        if (float.IsNaN(after)) return a + unit;
        var b = Number(after);
        return a == b ? a + unit : a + " \u2192 " + b + unit;
    }

    /// <summary>
    /// Each level button of a driving upgrade names what the car has at that level ("82 kW", "GRIP 108 %",
    /// "6.0 kN"); the spoiler's and the paint's keep their look.
    /// </summary>
    void CaptionLevels(carModifier modifier, int car, GameObject?[] buttons)
    {
        var now = Stored(modifier);
        for (var level = 0; level < buttons.Length; level++)
        {
            var caption = buttons[level]?.transform.Find("caption")?.GetComponent<Text>();
            if (caption is null) continue;
            var text = shop!.engineFlag ? Line(Figure.power, Value(modifier, car, now with { engine = level }, Figure.power), float.NaN)
                : shop.handlingFlag ? "GRIP " + Line(Figure.grip, Value(modifier, car, now with { handling = level }, Figure.grip), float.NaN)
                : shop.wheelFlag ? "GRIP " + Line(Figure.grip, Value(modifier, car, now with { wheels = level }, Figure.grip), float.NaN)
                : shop.nitrusFlag ? Line(Figure.nitro, Value(modifier, car, now with { nitro = level }, Figure.nitro), float.NaN)
                : null;
            if (text is not null) caption.text = text;
        }
    }

    void Show(Row row, Figure figure, float now, float after)
    {
        if (row.value is not null) row.value.text = Line(figure, now, after);
        var low = MathF.Min(now, after);
        var high = MathF.Max(now, after);
        Bar(row.fill, 0f, low / row.fullScale);
        Bar(row.gain, low / row.fullScale, high / row.fullScale);
        if (row.gain is not null)
        {
            row.gain.color = after >= now ? gainColour : lossColour;
            row.gain.enabled = high > low;
        }
    }

    void Bar(Image? bar, float from, float to)
    {
        var rect = bar?.GetComponent<RectTransform>();
        if (rect is null) return;
        from = Math.Clamp(from, 0f, 1f);
        to = Math.Clamp(to, from, 1f);
        rect.anchoredPosition = new Vector2(from * barLength, rect.anchoredPosition.Y);
        rect.sizeDelta = new Vector2((to - from) * barLength, rect.sizeDelta.Y);
    }

    carModifier? Modifier(out int car)
    {
        car = PlayerProfile.Pointer;
        if (list is null || car < 0 || car >= list.vehicles.Length) return null;
        return list.vehicles[car]?.GetComponent<carModifier>();
    }

    static Levels Stored(carModifier m)
    {
        var keys = PlayerProfile.UpgradeKeys(m.controllerRef?.carName ?? "");
        return new Levels(Prefs.GetInt(keys.engineUpgrade), Prefs.GetInt(keys.handlingUpgrade), Prefs.GetInt(keys.wheelUpgrade), Prefs.GetInt(keys.nitrusUpgrade));
    }

    // The levels the focus points at: a level button of the open row, or a kind's button (its next level).
    Levels InFocus(carModifier m, Levels now)
    {
        var ui = EngineHost.Current?.ui;
        if (shop is null || ui is null || ui.selected is not { } selected) return now;
        var focused = selected.gameObject;
        if (shop.rowOpen && shop.generatedArray is { } buttons)
        {
            var level = Array.IndexOf(buttons, focused);
            if (level < 0) return now;
            return shop.engineFlag ? now with { engine = level }
                : shop.handlingFlag ? now with { handling = level }
                : shop.wheelFlag ? now with { wheels = level }
                : shop.nitrusFlag ? now with { nitro = level }
                : now;
        }
        static int Next(int level, int[] list) => Math.Min(level + 1, Math.Max(0, list.Length - 1));
        if (focused == shop.engineUpgrade) return now with { engine = Next(now.engine, m.P_engineUpgrade) };
        if (focused == shop.handlingUpgrade) return now with { handling = Next(now.handling, m.P_handlingUpgrade) };
        if (focused == shop.wheelUpgrade) return now with { wheels = Next(now.wheels, m.P_wheelUpgrade) };
        if (focused == shop.nitrusUpgrade) return now with { nitro = Next(now.nitro, m.P_nitrusUpgrade) };
        return now;
    }

    /// <summary>The longest each bar gets: the best figure of any car at the upgrades' top levels.</summary>
    public static float FullScale(vehicleList list, Figure figure)
    {
        var best = 1f;
        for (var n = 0; n < list.vehicles.Length; n++)
        {
            var m = list.vehicles[n]?.GetComponent<carModifier>();
            if (m is null) continue;
            var top = new Levels(m.P_engineUpgrade.Length - 1, m.P_handlingUpgrade.Length - 1, m.P_wheelUpgrade.Length - 1, m.P_nitrusUpgrade.Length - 1);
            best = MathF.Max(best, Value(m, n, top, figure));
        }
        return best;
    }
}
