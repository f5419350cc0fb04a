using System;
using Redline.Engine;

namespace Redline.Game.Race;

/// <summary>The car catalogue: car templates in car-number order, the number stored under "selectedCar".</summary>
public class vehicleList : Behaviour
{
    public GameObject[] vehicles = Array.Empty<GameObject>();
}
