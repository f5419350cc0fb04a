using Redline.Engine;

namespace Redline.Game.Missions;

/// <summary>The texts of a result panel that tell the race's story: its title, a line under it and the money and time line.</summary>
public class ResultSummary : Component
{
    public Text? title;
    public Text? subtitle;
    /// <summary>Cash paid this race, the new balance and the level's best time.</summary>
    public Text? details;
}
