/*
 * Lays skid mark sections by hand and checks the slots, mesh arrays and uploads that come out.
 * AddSkidMark returns the slot it used, and passing that slot to the next call joins the two
 * sections, while -1 starts a new strip. Each slot owns four vertices and six triangle indices in
 * shared arrays, so slot n starts at vertex 4n and index 6n. Slots are handed out in a ring
 * through markIndex, and the changed arrays reach the mesh when the host runs a frame.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Vehicles;

public class SkidmarkTests
{
    static readonly Vector3 Up = Vector3.UnitY;

    static (HeadlessHost host, Skidmark marks) Scene()
    {
        var host = DrivingScene.Fresh();
        var marks = DrivingScene.Skidmarks();
        host.RunFrames(1, DrivingScene.Step);
        return (host, marks);
    }

    [Theory]
    [InlineData(1.5f, 255)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 127)]
    [InlineData(0f, 0)]
    public void Intensity_is_clamped_to_one_and_stored_as_a_byte(float intensity, int stored)
    {
        var (_, marks) = Scene();
        int slot = marks.AddSkidMark(Vector3.Zero, Up, intensity, -1);
        Assert.Equal(0, slot);
        // The scaled value is cut off, not rounded: 0.5 × 255 is 127.5 and is stored as 127. An
        // intensity of 1.5 is first limited to 1, giving 255.
        Assert.Equal(stored, marks.skidmarks[slot].Intensity);
    }

    [Fact]
    public void A_negative_intensity_adds_nothing_and_starts_a_new_strip()
    {
        var (_, marks) = Scene();
        // The previous slot 5 is ignored. The returned -1 can be passed straight into the next
        // call, which then begins a strip of its own.
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Up, -0.1f, 5));
        Assert.Equal(0, marks.markIndex);
        Assert.False(marks.updated);
    }

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(0.999f, false)]
    [InlineData(1.0f, true)]
    [InlineData(3f, true)]
    public void Sections_are_at_least_a_metre_apart(float distance, bool added)
    {
        var (_, marks) = Scene();
        marks.AddSkidMark(new Vector3(0, 0, -5), Up, 1, -1);
        int previous = marks.AddSkidMark(Vector3.Zero, Up, 1, 0); // slot 1
        // A section that is too close gives back the previous slot and leaves markIndex at 2, so
        // the caller can go on passing the result along. Exactly 1 m is far enough.
        int next = marks.AddSkidMark(new Vector3(0, 0, distance), Up, 1, previous);
        Assert.Equal(added ? 2 : previous, next);
        Assert.Equal(added ? 3 : 2, marks.markIndex);
    }

    [Fact]
    public void A_strip_starts_invisible_then_grows_a_zero_length_quad_then_a_real_piece()
    {
        var (_, marks) = Scene();
        int a = marks.AddSkidMark(new Vector3(0, 0, 0), Up, 1, -1);
        // With nothing to join to, the six indices all point at vertex 0, and triangles without
        // area draw nothing.
        Assert.All(marks.triangles!.AsSpan(0, 6).ToArray(), i => Assert.Equal(0, i));

        int b = marks.AddSkidMark(new Vector3(0, 0, 2), Up, 1, a);
        // The second section joins the first, whose edges were set to the second's: zero length.
        var v = marks.vertices!;
        var lifted = new Vector3(0, Skidmark.GROUND_OFFSET, 2);
        float half = Skidmark.MARK_WIDTH / 2;
        // Slot 1 owns vertices 4 to 7: 4 and 5 are the edges at the previous section, 6 and 7 the
        // edges at the new one.
        Assert.Equal(new[] { 4, 6, 5, 6, 7, 5 }, marks.triangles!.AsSpan(6, 6).ToArray());
        AssertNear(v[4], v[6]);
        AssertNear(v[5], v[7]);
        // Across = (travel × normal): −x when heading +z, so the "left" edge lies at −x.
        AssertNear(lifted - new Vector3(half, 0, 0), v[6]);
        AssertNear(lifted + new Vector3(half, 0, 0), v[7]);

        int c = marks.AddSkidMark(new Vector3(0, 0, 4), Up, 0.5f, b);
        Assert.Equal(2, c);
        AssertNear(new Vector3(-half, Skidmark.GROUND_OFFSET, 2), v[8]);
        AssertNear(new Vector3(-half, Skidmark.GROUND_OFFSET, 4), v[10]);
        // Each end of the quad keeps its own section's intensity, so the mark fades from 255 to
        // 127 along its length.
        Assert.Equal(255, marks.colors![8].A);
        Assert.Equal(127, marks.colors![10].A);
        Assert.Equal(new Vector4(-1, 0, 0, 1), marks.tangents![10]);
        Assert.Equal(new Vector2(1, 1), marks.uvs![11]);
    }

    [Fact]
    public void The_ring_wraps_after_1024_sections_and_replaces_the_oldest_quad()
    {
        var (_, marks) = Scene();
        int last = -1;
        // The 2 m spacing is above the one metre minimum, so every call takes a slot and the last
        // one brings markIndex back to 0.
        for (int i = 0; i < Skidmark.MAX_MARKS; i++) last = marks.AddSkidMark(new Vector3(0, 0, i * 2f), Up, 1, last);
        Assert.Equal(Skidmark.MAX_MARKS - 1, last);
        Assert.Equal(0, marks.markIndex);

        int wrapped = marks.AddSkidMark(new Vector3(0, 0, Skidmark.MAX_MARKS * 2f), Up, 1, last);
        Assert.Equal(0, wrapped);
        Assert.Equal(1, marks.markIndex);
        // Slot 0 now holds the quad from the last section of the old lap to the new one.
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1 }, marks.triangles!.AsSpan(0, 6).ToArray());
        // The join has to reach across the wrap: slot 0 starts at the last section of the old lap,
        // at 2046 m, and ends at 2048 m.
        Assert.Equal((Skidmark.MAX_MARKS - 1) * 2f, marks.vertices![0].Z, 3);
        Assert.Equal(Skidmark.MAX_MARKS * 2f, marks.vertices![2].Z, 3);

        // A new strip landing on an old slot removes the old quad there.
        marks.AddSkidMark(new Vector3(50, 0, 0), Up, 1, -1);
        // markIndex stood at 1, so the new strip takes slot 1, whose indices start at 6.
        Assert.All(marks.triangles!.AsSpan(6, 6).ToArray(), i => Assert.Equal(0, i));
    }

    [Fact]
    public void The_mesh_is_uploaded_once_per_frame_however_many_marks_were_laid()
    {
        var (host, marks) = Scene();
        int last = -1;
        for (int i = 0; i < 50; i++) last = marks.AddSkidMark(new Vector3(i * 1.5f, 0, 0), Up, 1, last);
        int before = marks.Uploads;
        host.RunFrames(1, DrivingScene.Step);
        Assert.Equal(before + 1, marks.Uploads);
        Assert.False(marks.updated);
        // The mesh holds the whole ring, 4 vertices for each slot, even though only 50 sections
        // were laid.
        Assert.Equal(Skidmark.MAX_MARKS * 4, marks.marksMesh!.VertexCount);
        Assert.Equal(new Vector3(10000f), marks.marksMesh.Bounds.Size);

        // No marks are laid during these frames, so the upload count must stand still.
        host.RunFrames(3, DrivingScene.Step);
        Assert.Equal(before + 1, marks.Uploads);
    }

    /// <summary>
    /// Compares by distance, because edge positions are computed in floats and may differ in the
    /// last digits.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
