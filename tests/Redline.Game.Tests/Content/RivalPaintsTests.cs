/*
 * Checks that RivalPaints.Choose gives the cars of a grid paints that can be told apart. The
 * theory measures distances over several grids, and the fact covers colours that already differ
 * enough.
 */
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Content;

public class RivalPaintsTests
{
    // Every grid of the career, a full grid of one model, and a player in a garage paint.
    [Theory]
    [InlineData(0, 0, new[] { 0, 1, 0 })]
    [InlineData(0, 0, new[] { 1, 2, 4, 0 })]
    [InlineData(1, 0, new[] { 4, 2, 3, 1 })]
    [InlineData(2, 0, new[] { 3, 5, 4, 2 })]
    [InlineData(5, 0, new[] { 5, 3, 5, 4, 2 })]
    [InlineData(0, 0, new[] { 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(1, 4, new[] { 1, 1, 1, 1, 1, 1, 1 })]
    public void EveryCarOnAGrid_WearsItsOwnPaint_NeverThePlayers(int playerCar, int paintLevel, int[] rivals)
    {
        var cars = ContentData.Cars;
        var player = RivalPaints.PlayerPaint(cars[playerCar], paintLevel);
        var own = new Color[rivals.Length];
        // These are the colours the rivals would wear by model. Seven rivals of one model start
        // with seven equal entries, which Choose has to separate.
        for (var i = 0; i < own.Length; i++) own[i] = cars[rivals[i]].colour;
        var paints = RivalPaints.Choose(player, own);
        for (var i = 0; i < paints.Length; i++)
        {
            Assert.True(RivalPaints.Distance(paints[i], player) >= RivalPaints.minimumDistance, $"rival {i} wears the player's paint");
            // With j below i each pair is compared once, so seven rivals give 21 comparisons.
            for (var j = 0; j < i; j++)
                Assert.True(RivalPaints.Distance(paints[i], paints[j]) >= RivalPaints.minimumDistance, $"rivals {j} and {i} wear one paint");
        }
    }

    [Fact]
    public void ARivalWhosePaintIsFree_KeepsItsModelsOwn()
    {
        var cars = ContentData.Cars;
        var paints = RivalPaints.Choose(cars[0].colour, new Color[] { cars[1].colour, cars[2].colour });
        // Array equality goes element by element, so Choose must also keep the rivals' order.
        Assert.Equal(new Color[] { cars[1].colour, cars[2].colour }, paints);
    }
}
