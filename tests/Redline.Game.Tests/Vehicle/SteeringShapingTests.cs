namespace Redline.Game.Tests.Vehicle;

public class SteeringShapingTests
{
    [Theory]
    // current, control, then the command after one 0.02 s step at rate 4 and return rate 6
    [InlineData(0f, 1f, 0.08f)]
    [InlineData(0.5f, 1f, 0.58f)]
    [InlineData(0.5f, 0f, 0.38f)]
    [InlineData(0.5f, 0.45f, 0.45f)]
    [InlineData(0.05f, -1f, -0.0467f)] // back through the centre at the return rate, then out at the rate
    [InlineData(-0.5f, 1f, -0.38f)]
    [InlineData(0.3f, 0.3f, 0.3f)]
    public void Ramp_GoesOutAtTheRate_AndComesBackAtTheReturnRate(float current, float control, float expected)
    {
        GameTestHost.AssertNear(expected, SteeringShaping.Ramp(current, control, 4f, 6f, 0.02f), 1e-4f);
    }

    [Theory]
    // km/h, the wheels' full lock in degrees, then the share of it a held key asks for (35 degrees/s, 8 m/s², 2.55 m wheel base)
    [InlineData(0f, 20f, 1f)]
    [InlineData(15f, 20f, 1f)]
    [InlineData(30f, 18f, 0.9095f)] // low speed: the sideways pull decides
    [InlineData(65f, 15f, 0.3287f)] // the turn rate decides: tan δ = 2.55 m · 35°/s / 18.06 m/s
    [InlineData(130f, 12f, 0.2058f)]
    public void KeyShareAt_GivesTheLockOfASteadyTurn_NeverMoreThanFullLock(float kph, float fullLock, float share)
    {
        GameTestHost.AssertNear(share, SteeringShaping.KeyShareAt(kph / 3.6f, 2.55f, fullLock, 35f, 8f), 1e-3f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(40f, 1f)]
    [InlineData(100f, 0.8333f)]
    [InlineData(-100f, 0.8333f)]
    [InlineData(340f, 0.5f)]
    public void LockAt_IsWholeAtLowSpeed_AndShrinksAboveIt(float kph, float share)
    {
        GameTestHost.AssertNear(share, SteeringShaping.LockAt(kph, 40f, 300f), 1e-4f);
    }
}
