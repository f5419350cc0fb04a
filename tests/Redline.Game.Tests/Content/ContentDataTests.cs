/*
 * Checks how ContentData reads cars and tracks from JSON: the shipped data loads, a valid car
 * keeps its values, and bad input throws a ContentDataException that says where the fault is. The
 * car tests start from one valid car and spoil a single field, so the expected message can have
 * only that cause. The track tests pass whole JSON texts instead.
 */
using System;
using System.Linq;
using System.Text.Json.Nodes;
using Redline.Content;

namespace Redline.Game.Tests.Content;

public class ContentDataTests
{
    /// <summary>
    /// Must stay valid as a whole, since the bad cases rely on the rest being right. Their messages
    /// also quote its values: three gears, a maxRPM of 7000 and a width of 1.8. It leaves out
    /// aiAcceleration, so that the default can be checked.
    /// </summary>
    const string validCar = """
        {
          "carName": "Test", "carPrice": 100, "body": "saloon", "colour": "#102030",
          "drive": "rearWheelDrive", "mass": 1200, "minRPM": 3000, "maxRPM": 7000,
          "gears": [3.5, 2.5, 1.8], "gearChangeSpeed": [50, 80],
          "enginePower": [[1000, 300], [5000, 400], [8000, 0]],
          "handBrakeFrictionMultiplier": 2, "wheelBase": 2.6, "realTrack": 1.5,
          "length": 4.4, "width": 1.8, "height": 1.4, "wheelRadius": 0.32, "wheelDampingRate": 1.5,
          "centreOfMassHeight": 0.4, "suspensionDistance": 0.2, "spring": 35000, "damper": 3500,
          "forwardStiffness": 1.3, "sidewaysStiffness": 1.3
        }
        """;

    /// <summary>
    /// Parses the text anew on each call, so a change made for one case cannot reach another.
    /// </summary>
    static string CarsWith(Action<JsonObject> change)
    {
        var car = JsonNode.Parse(validCar)!.AsObject();
        change(car);
        return new JsonObject { ["cars"] = new JsonArray(car) }.ToJsonString();
    }

    [Fact]
    public void ShippedCars_LoadSixDistinctCars()
    {
        var cars = ContentData.Cars;
        // Six is the minimum, not the exact count: more cars may be added as long as each has its
        // own name and body style.
        Assert.True(cars.Length >= 6);
        Assert.Equal(cars.Length, cars.Select(c => c.carName).Distinct().Count());
        Assert.Equal(cars.Length, cars.Select(c => c.body).Distinct().Count());
        Assert.Contains(cars, c => c.carPrice == 0);
    }

    [Fact]
    public void ShippedTracks_HoldTheTestTrack()
    {
        var track = ContentData.Track("TestTrack");
        Assert.True(track.points.Length >= 4);
        Assert.Equal(12f, track.width);
    }

    [Fact]
    public void ValidCar_ReadsEveryField()
    {
        var car = ContentData.ParseCars(CarsWith(_ => { })).Single();
        Assert.Equal("Test", car.carName);
        Assert.Equal(driveType.rearWheelDrive, car.drive);
        Assert.Equal(CarBodyStyle.saloon, car.body);
        Assert.Equal(new[] { 3.5f, 2.5f, 1.8f }, car.gears);
        // Each key is a pair of engine speed and power, in that order.
        Assert.Equal((5000f, 400f), car.enginePower[1]);
        // Colour channels are scaled to 0..1 and Z holds blue: 0x30 is 48, and 48 / 255 is about
        // 0.188.
        Assert.Equal(0x30 / 255f, car.colour.Z, 4);
        // The JSON does not give this field, so 0.5 is the value a car gets without it.
        Assert.Equal(0.5f, car.aiAcceleration);
    }

    /// <summary>
    /// The value is raw JSON, which is why texts carry their own escaped quotes. A null removes the
    /// field altogether instead of writing a JSON null.
    /// </summary>
    [Theory]
    [InlineData("mass", null, "field 'mass': is missing")]
    [InlineData("mass", "\"heavy\"", "field 'mass': must be a number, not the text \"heavy\"")]
    [InlineData("mass", "-5", "field 'mass': -5 is outside")]
    [InlineData("drive", "\"fourWheelDrive\"", "field 'drive': 'fourWheelDrive' is not one of frontWheelDrive, rearWheelDrive, allWheelDrive")]
    [InlineData("body", "\"tank\"", "field 'body': 'tank' is not one of")]
    [InlineData("colour", "\"red\"", "field 'colour': 'red' is not a colour")]
    [InlineData("gears", "[2.0]", "field 'gears': needs at least 2 entries")]
    [InlineData("gears", "[2.0, 2.5, 1.0]", "field 'gears': gear 1 (2.5) must be a lower ratio than gear 0")]
    [InlineData("gearChangeSpeed", "[50]", "field 'gearChangeSpeed': has 1 entries; 3 gears need at least 2")]
    [InlineData("gearChangeSpeed", "[80, 50]", "field 'gearChangeSpeed': entry 1 (50) must be above entry 0")]
    [InlineData("enginePower", "[[1000, 300], [900, 200]]", "field 'enginePower': key 1 must come at a higher engine speed")]
    [InlineData("enginePower", "[[1000, 300], [5000]]", "field 'enginePower[1]': must be a pair")]
    [InlineData("minRPM", "7500", "field 'minRPM': 7500 must be below maxRPM (7000)")]
    [InlineData("realTrack", "2.2", "field 'realTrack': 2.2 is wider than the body")]
    public void BadCar_NamesFileCarAndField(string field, string? value, string expected)
    {
        var json = CarsWith(car =>
        {
            if (value is null) car.Remove(field);
            else car[field] = JsonNode.Parse(value);
        });
        var e = Assert.Throws<ContentDataException>(() => ContentData.ParseCars(json, "cars.json"));
        // The start of the message is the same in all cases, because none of them touches carName.
        Assert.StartsWith("cars.json: car 'Test' (index 0): ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void BrokenJson_NamesFileAndLine()
    {
        var e = Assert.Throws<ContentDataException>(() => ContentData.ParseCars("{\n  \"cars\": [\n  {,\n", "cars.json"));
        Assert.StartsWith("cars.json: not valid JSON (line 3)", e.Message);
    }

    [Fact]
    public void DuplicateCarName_IsRefused()
    {
        var car = JsonNode.Parse(validCar)!;
        // A JsonNode can have only one parent, so the second entry must be a clone. The first car
        // is accepted, and the error names the repeat at index 1.
        var json = new JsonObject { ["cars"] = new JsonArray(car, car.DeepClone()) }.ToJsonString();
        var e = Assert.Throws<ContentDataException>(() => ContentData.ParseCars(json));
        Assert.Contains("car 'Test' (index 1): field 'carName': 'Test' is already the name of another car", e.Message);
    }

    /// <summary>
    /// The first two cases also have an empty look, yet expect the fault in points, so points must
    /// be checked before look. The case with points 0 and 1 both at [0,0] has a complete look,
    /// which leaves the overlap as its only fault. The last case shows how a nested field is
    /// reported: the outer field first, then the inner one.
    /// </summary>
    [Theory]
    [InlineData("""{"tracks": [{"name": "A", "width": 12, "points": [[0,0],[10,0],[10,10]], "look": {}}]}""", "track 'A' (index 0): field 'points': needs at least 4 entries")]
    [InlineData("""{"tracks": [{"name": "A", "width": 12, "points": [[0,0],[50,0],[50,50],[0,"x"]], "look": {}}]}""", "field 'points[3]': must be a number")]
    [InlineData("""{"tracks": [{"name": "A", "width": 12, "points": [[0,0],[0,0],[50,50],[0,50]], "look": {"ground": "#000000", "road": "#000000", "kerbA": "#000000", "kerbB": "#000000", "barrier": "#000000", "sky": "#000000"}}]}""", "field 'points': points 0 and 1 lie on top of each other")]
    [InlineData("""{"tracks": [{"name": "A", "width": 12, "points": [[0,0],[50,0],[50,50],[0,50]]}]}""", "field 'look': is missing")]
    [InlineData("""{"tracks": [{"name": "A", "width": 12, "points": [[0,0],[50,0],[50,50],[0,50]], "look": {"ground": "#000000"}}]}""", "track 'A' (index 0): field 'look': field 'road': is missing")]
    public void BadTrack_NamesFileTrackAndField(string json, string expected)
    {
        var e = Assert.Throws<ContentDataException>(() => ContentData.ParseTracks(json, "tracks.json"));
        Assert.StartsWith("tracks.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
