using Redline.Content;

namespace Redline.Game.Tests.Content;

public class ProgressionTests
{
    /// <summary>A player who wins each level once and spends it at once can buy the next car of the catalogue every time.</summary>
    [Fact]
    public void EachLevelWonOnce_PaysForTheNextCar()
    {
        var cars = ContentData.Cars;
        var levels = ContentData.Levels;
        Assert.Equal(0, cars[0].carPrice);
        var cash = 0;
        for (var level = 0; level < levels.Length; level++)
        {
            cash += levels[level].cash;
            var next = level + 1;
            Assert.True(cash >= cars[next].carPrice || next == cars.Length - 1,
                $"after winning levels 1 to {level + 1} once the player has {cash}, short of the {cars[next].carName} ({cars[next].carPrice})");
            if (cash >= cars[next].carPrice) cash -= cars[next].carPrice;
        }
    }

    [Fact]
    public void CarPrices_RiseAlongTheCatalogue()
    {
        var cars = ContentData.Cars;
        for (var i = 1; i < cars.Length; i++) Assert.True(cars[i].carPrice > cars[i - 1].carPrice, $"{cars[i].carName} is not dearer than {cars[i - 1].carName}");
    }
}
