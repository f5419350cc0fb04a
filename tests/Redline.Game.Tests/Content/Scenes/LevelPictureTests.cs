/*
 * Draws each level's menu card with MenuPictures.Level and searches its pixels for the road and
 * kerb colours of the track that the level uses.
 */
using System.Numerics;
using Redline.Content;
using Redline.Content.Scenes;
using Redline.Engine;

namespace Redline.Game.Tests.Content.Scenes;

public class LevelPictureTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void LevelCard_ShowsTheLevelsOwnRoadAndKerbs(int level)
    {
        var track = ContentData.Tracks[ContentData.Levels[level].track];
        var picture = MenuPictures.Level(level, "Env" + level, Color.black).texture!;
        Assert.True(Shows(picture, track.road), "no road in the level's colour");
        Assert.True(Shows(picture, track.kerbA), "no kerb in the level's colour");
    }

    /// <summary>
    /// Skips the rows with y below a third of the height, so a 90-pixel picture is searched from
    /// row 30. Alpha is ignored. Being 0.05 off in two channels gives a distance of 0.071 and
    /// matches; in all three it gives 0.087 and does not.
    /// </summary>
    static bool Shows(Texture picture, Vector4 colour)
    {
        for (var y = picture.height / 3; y < picture.height; y++)
        for (var x = 0; x < picture.width; x++)
        {
            var c = picture.GetPixel(x, y);
            if (Vector3.Distance(new Vector3(c.r, c.g, c.b), new Vector3(colour.X, colour.Y, colour.Z)) < 0.08f) return true;
        }
        return false;
    }
}
