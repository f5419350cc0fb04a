namespace Redline.Game.Vehicle;

/// <summary>Which wheels receive drive torque.</summary>
public enum driveType
{
    frontWheelDrive = 0,
    rearWheelDrive = 1,
    allWheelDrive = 2,
}
