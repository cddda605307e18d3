namespace Gritline.Game;

/// <summary>The bar behind the banner: made once in the start-up scene and kept through every scene after it.</summary>
public class DummybannerBar : Behaviour
{
    protected override void OnEnable() => SceneObject.KeepAcrossLoads(SceneObject);
}
