using System;
using Redline.Engine;

namespace Redline.Game;

/// <summary>The car catalogue: car templates in car-number order, the number stored under "selectedCar".</summary>
public class vehicleList : Behaviour
{
    public GameObject[] vehicles = Array.Empty<GameObject>();
}
