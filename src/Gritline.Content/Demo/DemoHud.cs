/*
 * Builds the demo's overlay and keeps it in step with a DemoDriver. Create lays out the widgets,
 * wires their callbacks to the driver and the master volume, then attaches this behaviour to the
 * canvas and hands it the references it needs. From then on OnFrame copies the driver's speed and
 * autopilot state back to the widgets.
 */
using System.Globalization;
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The demo's overlay: a title and speed readout in the TrueType font, a reset button, an autopilot toggle and a
/// volume slider. Speed texts are made once at set-up, so updating the readout allocates nothing.
/// </summary>
public sealed class DemoHud : Behaviour
{
    public DemoDriver? driver;
    public UiText? speedText;
    public UiToggle? autopilotToggle;

    static readonly string[] speedTexts = MakeSpeedTexts();
    /// <summary>
    /// No clamped speed equals -1, so the first update always writes the text.
    /// </summary>
    int shownSpeed = -1;

    static string[] MakeSpeedTexts()
    {
        // The array's length is also the readout's ceiling: OnFrame clamps to its last index, 199.
        var texts = new string[200];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + " mph";
        return texts;
    }

    protected override void OnFrame()
    {
        if (driver == null) return;
        // Converts metres per second to mph and drops the sign, so reversing reads as a positive
        // speed: -5 gives 11.185 and shows 11.
        int mph = Math.Clamp((int)MathF.Round(MathF.Abs(driver.Speed) * 2.237f), 0, speedTexts.Length - 1);
        if (mph != shownSpeed && speedText != null)
        {
            shownSpeed = mph;
            speedText.Text = speedTexts[mph];
        }
        // The driver changes autopilot by itself, off when a key is pressed and on at a reset, so
        // the toggle has to follow it. Setting it without notifying keeps this from running the
        // listener that writes to the driver.
        if (autopilotToggle != null && autopilotToggle.IsOn != driver.autopilot)
            autopilotToggle.SetIsOnWithoutNotify(driver.autopilot);
    }

    /// <summary>Builds the overlay for <paramref name="driver"/> and returns its canvas.</summary>
    public static Canvas Create(DemoDriver driver, Action reset)
    {
        var canvas = UiFactory.CreateCanvas("Demo HUD");
        var panel = UiFactory.CreateImage("Panel", canvas, new Color(0.05f, 0.06f, 0.08f, 0.55f));
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(20f, 20f), new Vector2(360f, 246f));

        var title = UiFactory.CreateText("Title", panel, "Gritline", 34f, TextAnchor.UpperLeft, new Color(1f, 0.82f, 0.35f));
        title.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(18f, 12f), new Vector2(300f, 44f));
        var subtitle = UiFactory.CreateText("Subtitle", panel, "engine demo: terrain, light, fog, particles", 16f, TextAnchor.UpperLeft,
            new Color(0.85f, 0.87f, 0.9f));
        subtitle.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(18f, 52f), new Vector2(310f, 22f));

        var speed = UiFactory.CreateText("Speed", panel, "0 mph", 28f, TextAnchor.UpperLeft, Color.White);
        speed.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(18f, 80f), new Vector2(200f, 36f));

        var resetButton = UiFactory.CreateButton("Reset", panel, "Reset", reset, new Vector2(110f, 36f));
        // Anchored to the panel's right edge, so the negative X offset mirrors the 18 unit margin
        // on the left.
        resetButton.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-18f, 82f), new Vector2(110f, 36f));

        var toggle = UiFactory.CreateToggle("Autopilot", panel, "Autopilot", driver.autopilot, new Vector2(300f, 30f));
        toggle.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(18f, 128f), new Vector2(300f, 30f));
        // The player's half of the link: a click writes to the driver, and OnFrame carries the
        // driver's own changes the other way.
        toggle.OnValueChanged.AddListener(on => driver.autopilot = on);

        var volumeLabel = UiFactory.CreateText("Volume label", panel, "Volume", 18f, TextAnchor.MiddleLeft);
        volumeLabel.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(18f, 168f), new Vector2(90f, 24f));
        // The slider starts from the current master volume, but is not updated afterwards if
        // something else changes it.
        var volume = UiFactory.CreateSlider("Volume", panel, 0f, 1f, AudioSystem.MasterVolume, new Vector2(200f, 16f));
        volume.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(112f, 172f), new Vector2(200f, 16f));
        volume.OnValueChanged.AddListener(v => AudioSystem.MasterVolume = v);

        // The last row ends at 210 + 20 = 230, inside the panel's height of 246; another row needs
        // a taller panel.
        var help = UiFactory.CreateText("Help", panel, "Arrows/WASD drive · F11 full screen · F12 screenshot", 13f,
            TextAnchor.UpperLeft, new Color(0.75f, 0.78f, 0.82f));
        help.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(18f, 210f), new Vector2(340f, 20f));

        var hud = canvas.SceneObject.AddComponent<DemoHud>();
        // The driver is set only after the component is added; OnFrame returns early while it is
        // null.
        hud.driver = driver;
        hud.speedText = speed;
        hud.autopilotToggle = toggle;
        return canvas;
    }
}
