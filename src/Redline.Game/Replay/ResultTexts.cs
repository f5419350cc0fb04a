using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>
/// The result panels' texts of a race whose replay is watched from its panel: the replay runs no result flow, so
/// the panels it ends on get back the words this race's had. One set per game.
/// </summary>
public static class ResultTexts
{
    /// <summary>The texts of the result panels when WATCH REPLAY was pressed, by their path under the HUD.</summary>
    static System.Collections.Generic.Dictionary<string, string>? kept { get => keptTexts.value; set => keptTexts.value = value; }
    static readonly HostLocal<System.Collections.Generic.Dictionary<string, string>> keptTexts = new();

    /// <summary>Keeps the texts of <paramref name="ui"/>'s result panels, to be put back after the replay.</summary>
    public static void Keep(UIManager_ ui) => kept = PanelTexts(ui);

    static System.Collections.Generic.Dictionary<string, string> PanelTexts(UIManager_ ui)
    {
        var texts = new System.Collections.Generic.Dictionary<string, string>(System.StringComparer.Ordinal);
        foreach (var panel in new[] { ui.raceWinPanel, ui.raceFailedPanel })
        {
            if (panel is null) continue;
            foreach (var label in panel.GetComponentsInChildren<Text>(true)) texts[PathOf(label.transform, ui.transform)] = label.text;
        }
        return texts;
    }

    /// <summary>Puts the kept result texts back on the panels of <paramref name="ui"/>.</summary>
    public static void Restore(UIManager_ ui)
    {
        if (ResultTexts.kept is not { } kept) return;
        foreach (var panel in new[] { ui.raceWinPanel, ui.raceFailedPanel })
        {
            if (panel is null) continue;
            foreach (var label in panel.GetComponentsInChildren<Text>(true))
                if (kept.TryGetValue(PathOf(label.transform, ui.transform), out var text)) label.text = text;
        }
    }

    static string PathOf(Transform t, Transform root)
    {
        var path = t.gameObject.name;
        for (var p = t.parent; p is not null && p != root; p = p.parent) path = p.gameObject.name + "/" + path;
        return path;
    }
}
