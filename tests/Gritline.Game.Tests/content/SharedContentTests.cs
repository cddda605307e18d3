using Gritline.Content;

namespace Gritline.Game.Tests;

/// <summary>
/// The art, sounds and plans every scene shares are made on several cores at once (side by side, and ahead of the
/// first scene at start-up); they must come out as made one by one, and once.
/// </summary>
public class SharedContentTests
{
    [Fact]
    public void Ground_textures_and_sounds_made_side_by_side_are_those_made_one_by_one()
    {
        var art = TrackArt.Shared;
        Assert.True(art.PackedDirt.Pixels.SequenceEqual(GroundTextures.PackedDirt()));
        Assert.True(art.Mud.Pixels.SequenceEqual(GroundTextures.Mud()));
        Assert.True(art.DriftSand.Pixels.SequenceEqual(GroundTextures.DriftSand()));

        var audio = GameAudio.Shared;
        Assert.True(audio.QuadEngines[1].Samples.SequenceEqual(SoundSynth.EngineLoop(22f, 0.5f, 12)));
        Assert.True(audio.SkidMud.Samples.SequenceEqual(SoundSynth.SkidLoop(0.08f, 0.6f, 34)));
    }

    [Fact]
    public void A_track_plan_asked_for_by_many_threads_at_once_is_worked_out_once()
    {
        var track = new TrackScene(DustBowlPlanner.Design);
        var plans = new TrackPlan[8];
        Parallel.For(0, plans.Length, i => plans[i] = track.Plan);
        Assert.All(plans, p => Assert.Same(plans[0], p));
    }
}
