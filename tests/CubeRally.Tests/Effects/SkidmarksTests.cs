/*
 * Checks the ring buffer of skid mark sections that wheels share. Each Wheel keeps its last slot
 * and a generation and passes both to AddSkidMark, which returns the slot to join next time, or -1
 * when the strip is broken. A section fills four vertices, four colours and six indices of its
 * slot, and the mesh receives them in LateUpdate. Tests call both steps by hand and look straight
 * into the ring's arrays.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Rendering;
using Xunit;

namespace CubeRally.Tests.Effects;

public class SkidmarksTests
{
    private static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>
    /// The host is disposed on return, so no frame runs afterwards and LateUpdate happens only
    /// where a test calls it.
    /// </summary>
    private static Skidmarks Ring()
    {
        Skidmarks? marks = null;
        using var _ = EffectsHost.Open(w => marks = w.Create("Skidmarks").AddComponent(new Skidmarks { skidmarksMaterial = new Material("m", Color.Black) { Transparent = true } }));
        return marks!;
    }

    /// <summary>One wheel's emitter state, as a <see cref="WheelSkid"/> keeps it.</summary>
    private sealed class Wheel
    {
        /// <summary>
        /// -1 means there is no section to join, so the next one starts a strip.
        /// </summary>
        public int Last = -1;
        /// <summary>
        /// Passed by reference so the ring can keep it current; it lets a wheel's slot number be
        /// told from the same slot after another wheel has reused it.
        /// </summary>
        public int Generation;

        public int Add(Skidmarks ring, Vector3 at, float intensity = 1f, float width = 0.4f) =>
            Last = ring.AddSkidMark(at, Up, intensity, Last, width, ref Generation);
    }

    /// <summary>
    /// Slot n owns vertices 4n to 4n + 3, so slot 1 is vertices 4 to 7.
    /// </summary>
    private static Vector3[] Quad(Skidmarks ring, int slot) => ring.vertices[(slot * 4)..(slot * 4 + 4)];

    [Fact]
    public void A_strip_starts_with_nothing_drawn_and_its_second_section_draws_the_first_quad()
    {
        var ring = Ring();
        var wheel = new Wheel();
        Assert.Equal(0, wheel.Add(ring, new Vector3(0f, 0f, 0f)));
        Assert.All(Quad(ring, 0), v => Assert.Equal(Vector3.Zero, v));
        Assert.Equal(-1, ring.skidmarks[0].LastIndex);

        Assert.Equal(1, wheel.Add(ring, new Vector3(0f, 0f, 1f)));
        // From the first point to the second, 0.4 wide, lifted off the ground; the first section takes the same sideways direction.
        var q = Quad(ring, 1);
        float y = Skidmarks.GROUND_OFFSET;
        // Heading +Z, the left edge is at -X.
        Near(new Vector3(-0.2f, y, 0f), q[0]);
        Near(new Vector3(0.2f, y, 0f), q[1]);
        Near(new Vector3(-0.2f, y, 1f), q[2]);
        Near(new Vector3(0.2f, y, 1f), q[3]);
        // A lone first point has no heading, so its tangent can only be filled in once the second
        // point gives a direction.
        Assert.Equal(ring.skidmarks[1].Tangent, ring.skidmarks[0].Tangent);
        // Slot 1's indices start at 6 and form two triangles over its own vertices: 4, 6, 5 and 6,
        // 7, 5.
        Assert.Equal(new[] { 4, 6, 5, 6, 7, 5 }, ring.triangles[6..12]);
        Assert.True(ring.meshUpdated);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_wheel_that_has_not_moved_a_tenth_adds_nothing()
    {
        var ring = Ring();
        var wheel = new Wheel();
        wheel.Add(ring, Vector3.Zero);
        // Standing still: 0.02 from its lifted section, under the 0.1 that makes a new one.
        for (int i = 0; i < 30; i++) Assert.Equal(0, wheel.Add(ring, Vector3.Zero));
        // The lift counts in the distance: 0.0979 along and 0.02 up give about 0.0999, just under
        // 0.1. The unchanged slot is returned, so the strip stays joined.
        Assert.Equal(0, wheel.Add(ring, new Vector3(0f, 0f, 0.0979f)));
        Assert.Equal(1, ring.markIndex);
        Assert.Equal(1, wheel.Add(ring, new Vector3(0f, 0f, 0.2f)));
    }

    /// <summary>
    /// 0.5 gives 127.5, which is cut to 127, not rounded up. An intensity of 0 still makes a
    /// section, only an invisible one, as the index of 2 at the end shows.
    /// </summary>
    [Theory]
    [InlineData(1f, 255)]
    [InlineData(2.5f, 255)]
    [InlineData(0.5f, 127)]
    [InlineData(0f, 0)]
    public void Intensity_is_clamped_to_one_and_truncated_to_a_byte(float intensity, int expected)
    {
        var ring = Ring();
        var wheel = new Wheel();
        wheel.Add(ring, Vector3.Zero, intensity);
        wheel.Add(ring, Vector3.UnitZ, intensity);
        Assert.Equal(expected, ring.skidmarks[1].Intensity);
        // Colour 4 + 3 belongs to the last corner of slot 1.
        Assert.Equal(expected / 255f, ring.colors[4 + 3].A, 3);
        Assert.Equal(2, ring.markIndex);
    }

    [Fact]
    public void A_negative_intensity_makes_no_mark_and_breaks_the_strip()
    {
        var ring = Ring();
        var wheel = new Wheel();
        wheel.Add(ring, Vector3.Zero);
        // The wheel stores the returned -1 as its last slot, so the next section, though it lands
        // in slot 1 right after slot 0, joins nothing.
        Assert.Equal(-1, wheel.Add(ring, Vector3.UnitZ, -0.1f));
        Assert.Equal(1, ring.markIndex);
        wheel.Add(ring, 2 * Vector3.UnitZ);
        Assert.Equal(-1, ring.skidmarks[1].LastIndex);
    }

    [Fact]
    public void Section_1601_overwrites_slot_0_and_the_ring_goes_on()
    {
        var ring = Ring();
        var wheel = new Wheel();
        // The 0.5 steps are above the 0.1 minimum, so each call takes a slot; 1600 of them fill
        // slots 0 to 1599 and bring the index back to 0.
        for (int i = 0; i < Skidmarks.MAX_MARKS; i++) wheel.Add(ring, new Vector3(0f, 0f, i * 0.5f));
        Assert.Equal(0, ring.markIndex);
        Assert.Equal(0, wheel.Add(ring, new Vector3(0f, 0f, Skidmarks.MAX_MARKS * 0.5f)));
        Assert.Equal(1599, ring.skidmarks[0].LastIndex);
        // The new quad starts at the previous point, z = 799.5 from slot 1599, so the strip has no
        // gap where the ring wraps.
        Near(new Vector3(-0.2f, Skidmarks.GROUND_OFFSET, 1599 * 0.5f), Quad(ring, 0)[0]);
        Assert.Equal(1, wheel.Add(ring, new Vector3(0f, 0f, 1601 * 0.5f)));
        // Slot 0 has been written twice, and its generation has moved on with it.
        Assert.Equal(2, ring.GenerationOf(0));
    }

    [Fact]
    public void A_strip_whose_last_slot_was_taken_by_another_starts_afresh_and_clears_the_old_quad()
    {
        var ring = Ring();
        var parked = new Wheel();
        parked.Add(ring, new Vector3(50f, 0f, 0f));
        parked.Add(ring, new Vector3(50f, 0f, 1f));
        Assert.Equal(1, parked.Last);
        // Another wheel laps the whole ring, over slot 1 too.
        var busy = new Wheel();
        // The parked wheel used slots 0 and 1, so these 1600 sections fill 2 to 1599 and then 0
        // and 1. The parked wheel's next section goes to slot 2, while its last slot now holds a
        // busy section.
        for (int i = 0; i < Skidmarks.MAX_MARKS; i++) busy.Add(ring, new Vector3(0f, 0f, i * 0.5f));
        int slot = parked.Add(ring, new Vector3(50f, 0f, 2f));
        // Joining slot 1 now would draw a streak from the busy wheel's strip to this one.
        Assert.Equal(-1, ring.skidmarks[slot].LastIndex);
        Assert.All(Quad(ring, slot), v => Assert.Equal(Vector3.Zero, v));
        Assert.Equal(0f, ring.colors[slot * 4].A);
    }

    [Fact]
    public void The_mesh_is_handed_over_once_a_frame_and_later_only_the_changed_slots()
    {
        var ring = Ring();
        // The mesh stays empty until the first LateUpdate, however many sections have been added.
        Assert.Empty(ring.marksMesh.Vertices);
        var wheel = new Wheel();
        wheel.Add(ring, Vector3.Zero);
        wheel.Add(ring, Vector3.UnitZ);
        int before = ring.marksMesh.Version;
        Assert.True(ring.meshUpdated);
        ring.CallLateUpdate();
        Assert.False(ring.meshUpdated);
        // The mesh holds the ring's own array, not a copy, so later writes to the ring reach the
        // same memory.
        Assert.Same(ring.vertices, ring.marksMesh.Vertices);
        // Indices for the whole ring are handed over although two sections exist; unused slots
        // have all corners at zero and draw nothing.
        Assert.Equal(Skidmarks.MAX_MARKS * 6, ring.marksMesh.IndexCount);
        Assert.Equal(before + 1, ring.marksMesh.Version);
        Assert.NotNull(ring.marksMesh.FixedBounds);
        ring.CallLateUpdate();
        // Without a new section in between, a second LateUpdate leaves the version alone.
        Assert.Equal(before + 1, ring.marksMesh.Version);
    }
}
