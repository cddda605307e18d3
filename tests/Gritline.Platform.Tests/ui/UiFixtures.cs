using System.Numerics;

namespace Gritline.Platform.Tests;

using Input = Gritline.Platform.Input.Input;

/// <summary>A headless engine with a screen of a chosen size, for UI tests.</summary>
public static class UiWorld
{
    public static HeadlessHost Fresh(int width = 1280, int height = 720)
    {
        Screen.SetSize(width, height);
        return new HeadlessHost(Engine.CreateHeadless());
    }

    public static RectTransform Rect(this Component c) => c.GetComponent<RectTransform>()!;

    /// <summary>Runs one frame with the mouse at a point, optionally pressing or releasing the left button first.</summary>
    public static void Mouse(this HeadlessHost host, Vector2 at, bool? down = null)
    {
        Input.Simulate.MoveMouseTo(at);
        if (down == true) Input.Simulate.MouseDown();
        if (down == false) Input.Simulate.MouseUp();
        host.RunFrames(1);
    }
}

/// <summary>A behaviour on a control that records the pointer calls it gets, as the game's hold buttons do.</summary>
public sealed class PressProbe : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public readonly List<string> calls = new();
    public bool buttonPressed;

    public void OnPointerDown(PointerEvent e) { calls.Add("down"); buttonPressed = true; }
    public void OnPointerUp(PointerEvent e) { calls.Add("up"); buttonPressed = false; }
}

/// <summary>A menu-like behaviour whose methods UI controls are bound to by name.</summary>
public sealed class MenuProbe : Behaviour
{
    public readonly List<string> calls = new();

    public void Next() => calls.Add("Next");
    public void AddLaps(int index) => calls.Add($"AddLaps {index}");
    public void ToggleTouch(bool on) => calls.Add($"ToggleTouch {on}");
}

/// <summary>UI tests change the process-wide screen size; each puts the reference size back afterwards.</summary>
public abstract class UiTest : IDisposable
{
    public void Dispose()
    {
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        GC.SuppressFinalize(this);
    }
}
