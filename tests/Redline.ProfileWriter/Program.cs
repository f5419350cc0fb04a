using System;
using System.Globalization;
using Redline.Engine;

namespace Redline.ProfileWriter;

/// <summary>
/// Opens the profile named on the command line, fills it like a played profile, then raises
/// "storedPrice" by one per write for ever, printing "N saved" after each write has returned.
/// </summary>
public static class Program
{
    public const int carKeys = 40;

    public static int Main(string[] args)
    {
        var store = new JsonFilePreferenceStore(args[0]);
        for (var car = 0; car < carKeys; car++)
        {
            store.SetInt("carUnlocked" + car.ToString(CultureInfo.InvariantCulture), 1);
            store.SetString("Car " + car.ToString(CultureInfo.InvariantCulture), "Car " + car.ToString(CultureInfo.InvariantCulture));
        }
        var cash = store.GetInt("storedPrice");
        Console.WriteLine($"{cash} start");
        while (true)
        {
            cash++;
            store.SetInt("storedPrice", cash);
            Console.WriteLine($"{cash} saved");
        }
    }
}
