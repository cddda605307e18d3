namespace Gritline.Game;

/// <summary>
/// What a driver asks of its vehicle in one go: throttle (0 to 1), brake or reverse (0 to 1), steering (−1 left
/// to 1 right) and the nitro request. The player, the computer driver and anything else that drives hands the
/// controller one of these through <see cref="VehicleController.SetInputs"/>.
/// </summary>
public struct DriverInput
{
    public float motor;
    public float brake;
    public float steer;
    public bool nitro;

    public DriverInput(float motor, float brake, float steer, bool nitro)
    {
        this.motor = motor;
        this.brake = brake;
        this.steer = steer;
        this.nitro = nitro;
    }
}
