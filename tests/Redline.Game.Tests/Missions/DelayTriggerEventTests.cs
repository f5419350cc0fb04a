/*
 * Checks the delayed trigger with and without a countdown label. The field initialisers run in
 * order, host first, then the constructor hooks a counter to the event and runs one frame; each
 * test steps time by hand and reads the counter.
 */
using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Tests.Missions;

public sealed class DelayTriggerEventTests : IDisposable
{
    readonly EngineHost host = new();
    readonly DelayTriggerEvent delay = new GameObject("delay").AddComponent<DelayTriggerEvent>();
    int fired;

    public DelayTriggerEventTests()
    {
        delay.Events!.AddListener(() => fired++);
        host.StepFrames(1);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void WithALabel_CountsDownWholeSeconds_ThenHidesTheLabelAndFiresOnce()
    {
        var label = new GameObject("timer").AddComponent<Text>();
        label.gameObject.SetActive(false);
        delay.TimerText = label;
        delay.TriggerEvent(3f);
        var shown = new List<string>();
        // At 0.05 s a step the 3 s take about 60 steps; the cap of 100 ends the loop if the
        // trigger does not fire.
        for (var f = 0; f < 100 && fired == 0; f++)
        {
            if (label.gameObject.activeSelf && (shown.Count == 0 || shown[^1] != label.text)) shown.Add(label.text);
            host.Step(0.05f);
        }
        Assert.Equal(new[] { "3", "2", "1", "0" }, shown);
        Assert.False(label.gameObject.activeSelf);
        host.Run(1f, 0.05f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void WithALabelAndNoTime_FiresWithinTheCall()
    {
        delay.TimerText = new GameObject("timer").AddComponent<Text>();
        delay.TriggerEvent(0f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void WithoutALabel_FiresAfterTheDelay()
    {
        delay.TriggerEvent(3f);
        host.Run(2.9f, 0.05f);
        Assert.Equal(0, fired);
        // 2.9 s and 0.15 s make 3.05 s, one step past the delay, so rounding cannot decide.
        host.Run(0.15f, 0.05f);
        Assert.Equal(1, fired);
    }
}
