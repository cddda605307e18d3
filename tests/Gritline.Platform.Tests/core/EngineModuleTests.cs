/*
 * Checks that a module added from inside another module's hook does not upset the engine's walk
 * over its modules.
 */
namespace Gritline.Platform.Tests;

public class EngineModuleTests
{
    sealed class Late : EngineModule
    {
        public int frames;
        protected internal override void OnFrameBegin() => frames++;
    }

    /// <summary>Adds a module of its own mid-frame, as a game's extra module may on first use.</summary>
    sealed class Maker : EngineModule
    {
        protected internal override void OnFrameBegin() => Engine.GetOrAddModule<Late>();
        protected internal override void OnPhysicsEvents() => Engine.GetOrAddModule<Late>();
    }

    [Fact]
    public void A_module_made_during_the_frame_joins_it_without_breaking_it()
    {
        var host = World.Fresh();
        host.Engine.AddModule(new Maker());
        host.RunFrames(3, World.Frame);
        Assert.Equal(0, host.Engine.HookExceptions);
        // Three counts in three frames mean the new module's hook ran even in the frame that
        // created it.
        Assert.Equal(3, host.Engine.GetModule<Late>()!.frames);
    }
}
