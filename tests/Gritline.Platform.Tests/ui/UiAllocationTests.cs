using System.Numerics;

namespace Gritline.Platform.Tests;

using Input = Gritline.Platform.Input.Input;

public class UiAllocationTests
{
    /// <summary>Writes its HUD texts every frame, as the race HUD does, with values that rarely change.</summary>
    sealed class Hud : Behaviour
    {
        public UiText? speed;
        public UiImage? nitro;
        readonly string[] speeds = { "36 mph", "37 mph" };
        public int frame;
        protected internal override void OnFrame()
        {
            frame++;
            speed!.Text = speeds[frame / 120 % 2];
            nitro!.FillAmount = (frame % 100) / 100f;
            if (Input.GetKey(Key.LeftShift)) frame++;
        }
        protected internal override void OnGui() => Gui.Label(new Rect(10f, 10f, 200f, 20f), "Game paused");
    }

    [Fact]
    public void A_steady_hud_with_a_held_button_allocates_nothing_per_frame()
    {
        var host = UiWorld.Fresh();
        var canvas = UiFactory.CreateCanvas();
        canvas.Navigation = false;
        var hud = canvas.SceneObject.AddComponent<Hud>();
        hud.speed = UiFactory.CreateText("Speed", canvas, "0 mph", 28f);
        hud.nitro = UiFactory.CreateImage("Nitro", canvas, Color.Blue, new Vector2(200f, 20f));
        hud.nitro.FillMethod = ImageFillMethod.Radial360;
        var button = UiFactory.CreateButton("Accelerate_UI", canvas, "Go");
        button.SceneObject.AddComponent<PressProbe>();
        UiFactory.CreateSlider("Sound", canvas, value: 0.5f).Rect().AnchoredPosition = new Vector2(0f, 200f);
        host.RunFrames(2);
        Input.Simulate.MoveMouseTo(button.ScreenRect.Center);
        Input.Simulate.MouseDown();
        for (int i = 0; i < 300; i++)
        {
            host.RunFrames(1);
            UiSystem.Current.BuildDrawList(Screen.Width, Screen.Height);
        }

        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                host.RunFrames(1);
                UiSystem.Current.BuildDrawList(Screen.Width, Screen.Height);
            }
        }));
        Assert.True(button.IsPointerDown);
    }
}
