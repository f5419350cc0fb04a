/*
 * Makes each recipe in the sound bank twice, once synthesised and once silent, and checks that the
 * clips differ in nothing but their samples. The recipe names feed the theory, so a new recipe is
 * covered without editing this test.
 */
using System.Linq;
using Redline.Content;

namespace Redline.Game.Tests.Content;

public class SoundBankTests
{
    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var recipe in SoundBank.recipes) data.Add(recipe.name);
        return data;
    }

    /// <summary>
    /// Single throws if two recipes share a name, so a duplicate fails here.
    /// </summary>
    static ClipRecipe Recipe(string name) => SoundBank.recipes.Single(r => r.name == name);

    // A silent run's clips must start, loop and end as the heard ones do, so each is exactly as long.
    [Theory]
    [MemberData(nameof(ClipNames))]
    public void SilentClip_IsAsLongAsTheSynthesisedOne(string name)
    {
        var recipe = Recipe(name);
        var heard = recipe.Make(silent: false);
        var silent = recipe.Make(silent: true);
        Assert.Equal(recipe.frames, heard.samples);
        Assert.Equal(heard.samples, silent.samples);
        Assert.Equal(heard.frequency, silent.frequency);
        Assert.Equal(heard.channels, silent.channels);
        Assert.Equal(heard.name, silent.name);
        Assert.All(silent.data, s => Assert.Equal(0f, s));
        // Without this, a recipe that produced silence both times would pass the checks above.
        Assert.Contains(heard.data, s => s != 0f);
    }
}
