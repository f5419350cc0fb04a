using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Race;

// The standings board: one row per car, the player's picked out.
public partial class GameManager
{
    /// <summary>Builds the standings board, once per race.</summary>
    public void displayArray()
    {
        if (arrarDisplayed) return;
        if (uiList is null || uiListFolder is null)
        {
            Log.Error("GameManager.displayArray: the board's row template or folder is not set (Ref has not run)");
            return;
        }
        uiList.SetActive(true);
        // Rows go up from the bottom least progress first, the order every later pass writes them in, so the
        // board does not flip at its first refresh.
        var n = presentVehicles.Count;
        for (var index = 0; index < n; index++)
        {
            var entry = presentVehicles[n - 1 - index];
            generateList(index, entry.hasFinished, entry.name);
            WriteRow(temporaryArray[index], entry);
        }
        arrarDisplayed = true;
        backImage?.SetActive(true);
        // The board goes up the moment a car crosses the line: a fresh pass shows it there, not as it ran 0.7 s ago.
        sortArray();
    }

    /// <summary>Builds board row <paramref name="index"/>.</summary>
    public void generateList(int index, bool num, string nameValue)
    {
        if (uiList is null || uiListFolder is null) return;
        var row = Instantiate(uiList);
        if (index >= 0 && index < temporaryArray.Length) temporaryArray[index] = row;
        row.transform.SetParent(uiListFolder.transform, true);
        row.transform.localScale = Vector3.One;
        var rect = row.GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.anchorMin = new Vector2(0.5f, 0.5f);
            rect.anchorMax = new Vector2(0.5f, 0.5f);
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.anchoredPosition = new Vector2(0f, startPositionXvalue);
        }
        WriteRow(row, num, nameValue);
        startPositionXvalue += anchoredIncValue;
    }

    /// <summary>A row from its entry: the player's reads "You" with the car's name and stands out, and its time column holds the finish time or the gap.</summary>
    void WriteRow(GameObject? row, vehicle entry)
    {
        if (row is null) return;
        var isPlayer = entry.car == fullArray.Length - 1;
        WriteRow(row, entry.hasFinished, isPlayer ? m_youText : entry.name);
        var back = row.GetComponent<Image>();
        if (back is not null) back.color = isPlayer ? playerRowColor : rowColor;
        var timeLabel = row.transform.Find(rowTimeName)?.GetComponent<Text>();
        if (timeLabel is null) return;
        var index = Array.IndexOf(temporaryArray, row);
        // Finish times are positive, gaps are written negative, so a car that finishes changes its text.
        var seconds = entry.hasFinished ? FinishTime(entry.car) : -GapSeconds(entry.car);
        if (index >= 0 && m_rowSeconds[index] == seconds && timeLabel.text.Length > 0) return;
        if (index >= 0) m_rowSeconds[index] = seconds;
        timeLabel.text = entry.hasFinished ? RaceClock.Text(seconds)
            : result is { final: true } ? dnfText
            : seconds < 0f ? RaceClock.Gap(-seconds) : "";
    }

    static void WriteRow(GameObject? row, bool finished, string nameValue)
    {
        if (row is null) return;
        var nameLabel = row.transform.Find("vehicle name")?.GetComponent<Text>();
        var nodeLabel = row.transform.Find("vehicle node")?.GetComponent<Text>();
        if (nameLabel is not null) nameLabel.text = nameValue;
        if (nodeLabel is not null) nodeLabel.text = finished ? finishedText : "";
    }

    /// <summary>Marks every car finished and builds the board.</summary>
    public void GetAllControllers()
    {
        // Marked at once, the cars take their places in the order they run in.
        for (var i = 0; i < presentVehicles.Count; i++) RecordFinish(presentVehicles[i].car);
        foreach (var c in controller)
            if (IsAlive(c)) c.hasFinished = true;
        displayArray();
    }
}
