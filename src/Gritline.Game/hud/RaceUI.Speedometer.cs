using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

// The speedometer: speed and gear readouts, the needle, the nitro gauge and the speed label in the world.
public partial class RaceUI
{
    public const string SpeedText3DName = "3DSpeedText";

    VehicleController? vehicle;
    long speedLabelSearchedAt = -1;
    // The world label's texts by speed, made the first time each speed is shown.
    readonly string?[] speedLabels = new string?[400];

    public void VehicleGUI()
    {
        if (!ReadVehicle(out float speed, out int gear, out float nitro)) return;
        if (currentSpeed != null) line.Clear().Add((long)speed).Add(" mph").WriteTo(currentSpeed);
        if (currentGear != null) line.Clear().Add("Gear ").Add(gear).WriteTo(currentGear);
        if (needle != null)
        {
            float f = maxNeedleAngle != 0f ? speed / maxNeedleAngle : 0f;
            needleRotation = GameMath.Lerp(minNeedleAngle, maxNeedleAngle, Math.Clamp(f * rotationMultiplier, 0f, 1f));
            var e = needle.Transform.EulerAngles;
            needle.Transform.EulerAngles = new Vector3(e.X, e.Y, -needleRotation);
        }
        if (nitroBar != null) nitroBar.FillAmount = nitro;
        SpeedLabel(speed);
    }

    /// <summary>The player's vehicle readings, from its one controller (car or motorbike alike).</summary>
    bool ReadVehicle(out float speed, out int gear, out float nitro)
    {
        // A look at the player's own object only: cheap enough to repeat while it carries no controller.
        if (!vehicle.Exists()) vehicle = player.Exists() ? player!.GetComponent<VehicleController>() : null;
        if (vehicle.Exists())
        {
            speed = vehicle!.currentSpeed;
            gear = vehicle.currentGear;
            nitro = vehicle.nitroCapacity;
            return true;
        }
        speed = nitro = 0f;
        gear = 0;
        return false;
    }

    void SpeedLabel(float speed)
    {
        if (speedText3D == null)
        {
            // Looked for once, and again only when something new was made (the player's vehicle may bring it).
            long made = Engine.Current.ObjectsCreated;
            if (made == speedLabelSearchedAt) return;
            speedLabelSearchedAt = made;
            speedText3D = SceneObject.Find(SpeedText3DName)?.GetComponent<TextMesh>();
            if (speedText3D == null) return;
        }
        if (!speedText3D.Exists) return;
        speedText3D.Text = SpeedLabelText((int)speed);
    }

    string SpeedLabelText(int mph)
    {
        if (mph < 0 || mph >= speedLabels.Length) return mph.ToString(System.Globalization.CultureInfo.InvariantCulture) + " MPH";
        return speedLabels[mph] ??= mph.ToString(System.Globalization.CultureInfo.InvariantCulture) + " MPH";
    }
}
