using System;
using Redline.Engine;

namespace Redline.Game.Missions;

/// <summary>
/// Esc on the race HUD: while the pause panel is up it presses the resume button, otherwise the pause button,
/// so the key does exactly what the buttons do. It does nothing while the pause button is hidden (after the
/// finish) or while any of <see cref="blockers"/> shows (the loading overlay, the result panels).
/// </summary>
public class PauseKey : Behaviour
{
    public Button? pauseButton;
    public Button? resumeButton;
    public GameObject[] blockers = Array.Empty<GameObject>();

    public override void Update()
    {
        if (!VirtualInput.GetKeyDown(KeyCode.Escape)) return;
        for (var i = 0; i < blockers.Length; i++)
            if (blockers[i] is not null && blockers[i].activeInHierarchy) return;
        if (resumeButton is not null && resumeButton.IsInteractable()) resumeButton.Click();
        else if (pauseButton is not null && pauseButton.IsInteractable()) pauseButton.Click();
    }
}
