/*
 * Checks which lamps a LocalLightSet picks for a frame and which of them it assigns to a single
 * draw. Choose fills the slots with the lights nearest the eye, Reaching turns a box into a mask
 * with one bit per slot, and Pack copies the masked slots into the arrays for the shader. The
 * tests take these steps in that order: a table of single cases, a check of choice and packing,
 * and a random search for a light that was wrongly left out. Boxes are given unbent, while lamps
 * stand where the bent world is drawn.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Desktop.Tests;

public class LocalLightSetTests
{
    // The game's bend: 2000 ahead the world has moved 160 aside and 200 down.
    private static readonly Vector2 GameBend = new(0.00004f, -0.00005f);

    /// <summary>
    /// Aim is a direction, not a point. Left at zero, it means the lamp is not turned at all.
    /// SpotAngle is the full angle of the cone in degrees.
    /// </summary>
    public sealed record LampSpec(LightType Type, Vector3 Position, float Range, Vector3 Aim = default, float SpotAngle = 40f);

    /// <summary>
    /// Expected has one bit per slot, and the slots go by distance from the camera, so a case with
    /// several lamps must list them nearest first. With lamps at z 0, 30 and 55 and a box from 43
    /// to 47, only the third is within 10, which gives 0b100.
    /// </summary>
    public sealed record ReachCase(LampSpec[] Lamps, Vector2 Bend, Aabb Box, float Emission, uint Expected);

    /// <summary>
    /// Aabb takes a centre and half sizes: z 10.9 with a half of 1 puts the near face at 9.9,
    /// inside a kept range of 10.2.
    /// </summary>
    private static Aabb Box(float x, float y, float z, float half) => new(new Vector3(x, y, z), new Vector3(half));

    private static LampSpec Point(float x, float y, float z, float range) => new(LightType.Point, new Vector3(x, y, z), range);

    /// <summary>
    /// An angle of 40 lights up to 20 degrees off the axis. The box centred at x 15, z 40 lies at
    /// 20.6 degrees, but its corner at x 14, z 41 is at 18.9, so the cone reaches it.
    /// </summary>
    private static LampSpec Spot(float x, float y, float z, float range, Vector3 aim, float angle = 40f) => new(LightType.Spot, new Vector3(x, y, z), range, aim, angle);

    // The camera stands at the origin throughout.
    public static readonly Dictionary<string, ReachCase> Cases = new()
    {
        // A range of 10 is kept to 10.2 (a hundredth of the range and a tenth of a unit of slack).
        ["box just inside the range"] = new([Point(0, 0, 0, 10)], default, Box(0, 0, 10.9f, 1), 0f, 0b1),
        ["box just outside the range"] = new([Point(0, 0, 0, 10)], default, Box(0, 0, 11.3f, 1), 0f, 0b0),
        ["the nearest corner decides, not the centre"] = new([Point(0, 0, 0, 10)], default, Box(7.5f, 7.5f, 0, 2.5f), 0f, 0b1),
        ["only the lights in range"] = new([Point(0, 0, 0, 10), Point(0, 0, 30, 10), Point(0, 0, 55, 10)], default, Box(0, 0, 45, 2), 0f, 0b100),
        // Far down the corridor the box is drawn 160 aside and 200 down: the lamp where it is drawn lights it, the
        // lamp where it stands unbent does not, and neither does one to the other side.
        ["bent box reached where it is drawn"] = new([Point(160, -200, 2000, 20)], GameBend, Box(0, 0, 2000, 5), 0f, 0b1),
        ["bent box missed where it stands unbent"] = new([Point(0, 0, 2000, 20)], GameBend, Box(0, 0, 2000, 5), 0f, 0b0),
        ["bent box missed on the other side"] = new([Point(-160, -200, 2000, 20)], GameBend, Box(0, 0, 2000, 5), 0f, 0b0),
        // A long box behind and ahead of the camera bends least at the camera and most at its far end.
        ["long box reached along its bent length"] = new([Point(40, -50, 1000, 12)], GameBend, new Aabb(new Vector3(0, 0, 500), new Vector3(2, 2, 600)), 0f, 0b1),
        ["unlit colour: no light at all"] = new([Point(0, 0, 0, 10)], default, Box(0, 0, 0, 1), 1f, 0b0),
        ["nearly unlit: still lit"] = new([Point(0, 0, 0, 10)], default, Box(0, 0, 0, 1), 0.99f, 0b1),
        ["spot: ahead in the cone"] = new([Spot(0, 0, 0, 100, Vector3.UnitZ)], default, Box(0, 0, 50, 1), 0f, 0b1),
        ["spot: behind it"] = new([Spot(0, 0, 0, 100, Vector3.UnitZ)], default, Box(0, 0, -20, 1), 0f, 0b0),
        ["spot: beside the cone"] = new([Spot(0, 0, 0, 100, Vector3.UnitZ)], default, Box(40, 0, 20, 2), 0f, 0b0),
        ["spot: a box reaching in from outside the cone"] = new([Spot(0, 0, 0, 100, Vector3.UnitZ)], default, Box(15, 0, 40, 1), 0f, 0b1),
        ["spot: a wide cone reaches aside"] = new([Spot(0, 0, 0, 100, Vector3.UnitZ, 170)], default, Box(40, 0, 20, 2), 0f, 0b1),
    };

    /// <summary>
    /// Only the names go to xUnit: plain strings let the runner list each case separately, and the
    /// test looks the rest up in Cases.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var names = new TheoryData<string>();
        foreach (var name in Cases.Keys) names.Add(name);
        return names;
    }

    /// <summary>
    /// Needs a live TestHost, because the set picks from the host's own list of lights. Lights
    /// added before the call, such as a sun, are offered along with these lamps.
    /// </summary>
    private static LocalLightSet Choose(TestHost t, IEnumerable<LampSpec> lamps, Vector3 eye)
    {
        foreach (var lamp in lamps)
        {
            var go = new GameObject("Lamp");
            go.Transform.Position = lamp.Position;
            // LookAt takes a point, so the aim is added to the position. A zero aim would ask the
            // lamp to look at itself.
            if (lamp.Aim != default) go.Transform.LookAt(lamp.Position + lamp.Aim);
            var light = go.AddComponent<Light>();
            light.Type = lamp.Type;
            light.Range = lamp.Range;
            light.SpotAngle = lamp.SpotAngle;
        }
        var set = new LocalLightSet();
        set.Choose(t.Host.Rendering.Lights, eye);
        return set;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_draw_gets_the_lights_that_reach_its_bent_box(string name)
    {
        var c = Cases[name];
        using var t = new TestHost();
        var set = Choose(t, c.Lamps, Vector3.Zero);
        // Choosing goes by nearness alone, so each lamp gets a slot even if it reaches nothing;
        // whether it lights the box is decided in Reaching.
        Assert.Equal(c.Lamps.Length, set.Count);
        // Compared as binary text, so a failure shows which slots differ.
        Assert.Equal(Convert.ToString(c.Expected, 2), Convert.ToString(set.Reaching(c.Box, c.Bend, c.Emission), 2));
    }

    [Fact]
    public void Of_more_lights_than_the_shader_takes_the_nearest_are_chosen_and_a_mask_packs_them_first()
    {
        using var t = new TestHost();
        // A sun, which is not a local light, and twelve lamps along z, handed over out of order.
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        // Lamp i stands at z 10 + 20 i. With eight slots, lamps 0 to 7 are chosen, at z 10 to 150,
        // whatever order they come in.
        int[] order = [7, 2, 11, 0, 5, 9, 3, 10, 1, 6, 8, 4];
        var set = Choose(t, order.Select(i => Point(0, 0, 10 + 20 * i, 5)), new Vector3(0, 0, 0));
        Assert.Equal(LocalLightSet.Capacity, set.Count);
        Assert.Equal(0xFFu, set.All);

        var position = new Vector4[LocalLightSet.Capacity];
        var direction = new Vector4[LocalLightSet.Capacity];
        var color = new Vector4[LocalLightSet.Capacity];
        var inner = new float[LocalLightSet.Capacity];
        Assert.Equal(8, set.Pack(set.All, position, direction, color, inner));
        Assert.Equal([10f, 30, 50, 70, 90, 110, 130, 150], position.Select(p => p.Z));
        // The fourth component carries the lamp's range.
        Assert.All(position, p => Assert.Equal(5f, p.W));

        // Lamps 2 and 3 (slots 2 and 3) reach a box between them; lamp 10 is not one of the chosen.
        var between = new Aabb(new Vector3(0, 0, 60), new Vector3(1, 1, 12));
        // The box spans z 48 to 72 and holds the lamps at 50 and 70. Those at 30 and 90 are 18
        // away with a range of only 5.
        Assert.Equal(0b1100u, set.Reaching(between, default, 0f));
        Assert.Equal(0u, set.Reaching(Box(0, 0, 210, 2), default, 0f));
        // Cleared so that the zero expected in the third entry shows that Pack wrote just two,
        // with nothing left from the call before.
        Array.Clear(position);
        // The mask names slots 2 and 5, the lamps at z 50 and 110. They must land in entries 0 and
        // 1, without gaps.
        Assert.Equal(2, set.Pack(0b100100u, position, direction, color, inner));
        Assert.Equal(new Vector4(0, 0, 50, 5), position[0]);
        Assert.Equal(new Vector4(0, 0, 110, 5), position[1]);
        Assert.Equal(Vector4.Zero, position[2]);

        // A copy hands out the same.
        var copy = new LocalLightSet();
        copy.CopyFrom(set);
        Assert.Equal(8, copy.Count);
        Assert.Equal(0b1100u, copy.Reaching(between, default, 0f));
    }

    /// <summary>
    /// The check runs one way. A light kept without need only costs time, but one left out while it
    /// lights a point would show as a wrongly dark patch, so any such point fails.
    /// </summary>
    [Fact]
    public void No_light_left_out_of_a_draw_lights_any_point_the_shader_shades_in_it()
    {
        // What the fragment shader adds for a light, before the colour and the facing: the falloff times the cone.
        static float Lights(LampSpec lamp, Vector3 aim, Vector3 at)
        {
            var to = lamp.Position - at;
            float d = to.Length();
            // At half the range this gives 0.75, squared to 0.56 below; from the full range
            // outwards it is 0.
            float f = Math.Clamp(1f - d * d / (lamp.Range * lamp.Range), 0f, 1f);
            f *= f;
            if (lamp.Type != LightType.Spot || f == 0f) return f;
            float half = lamp.SpotAngle * 0.5f * Mathf.Deg2Rad;
            // Cosines fall as angles grow, so edge is the smaller. A 40 degree spot is at full
            // strength within 14 degrees of its axis and dark from 20.
            float edge = MathF.Cos(half), full = MathF.Cos(half * 0.7f);
            float x = Math.Clamp((Vector3.Dot(-to / MathF.Max(d, 1e-4f), aim) - edge) / (full - edge), 0f, 1f);
            return f * x * x * (3f - 2f * x);
        }

        // The fixed seed gives the same scenes on each run, so a failure can be repeated from the
        // round and box it names.
        var random = new Random(25);
        float Between(float a, float b) => a + (float)random.NextDouble() * (b - a);
        int dropped = 0, kept = 0;
        for (int round = 0; round < 40; round++)
        {
            // A host for each round, so the lamps of earlier rounds are not among the lights to
            // choose from.
            using var t = new TestHost();
            var eye = new Vector3(Between(-50, 50), Between(0, 100), Between(-100, 100));
            var bend = new Vector2(Between(-0.0001f, 0.0001f), Between(-0.0001f, 0.0001f));
            // As many lamps as slots, so none is dropped by Choose and a missing bit can only come
            // from Reaching.
            var lamps = new LampSpec[8];
            for (int i = 0; i < lamps.Length; i++)
            {
                var position = eye + new Vector3(Between(-300, 300), Between(-100, 100), Between(-200, 1500));
                var aim = Vector3.Normalize(new Vector3(Between(-1, 1), Between(-1, 0.2f), Between(-0.3f, 1)));
                lamps[i] = i % 2 == 0 ? Point(position.X, position.Y, position.Z, Between(20, 300)) : Spot(position.X, position.Y, position.Z, Between(50, 700), aim, Between(10, 120));
            }
            var set = Choose(t, lamps, eye);
            var aims = new Vector3[lamps.Length];
            var packed = new Vector4[8];
            var direction = new Vector4[8];
            set.Pack(set.All, packed, direction, new Vector4[8], new float[8]);
            var bySlot = new LampSpec[8];
            for (int slot = 0; slot < 8; slot++)
            {
                // Choose reorders the lamps by distance, so each slot is traced back to its lamp
                // by position.
                int i = Array.FindIndex(lamps, l => Vector3.Distance(l.Position, new Vector3(packed[slot].X, packed[slot].Y, packed[slot].Z)) < 1e-3f);
                bySlot[slot] = lamps[i];
                // The aim is read from the packed data, so the check uses the direction the shader
                // would get, not the one asked for.
                aims[slot] = new Vector3(direction[slot].X, direction[slot].Y, direction[slot].Z);
            }

            for (int b = 0; b < 50; b++)
            {
                var centre = eye + new Vector3(Between(-300, 300), Between(-100, 100), Between(-200, 1500));
                var box = new Aabb(centre, new Vector3(Between(0.5f, 40), Between(0.5f, 40), Between(0.5f, 400)));
                uint mask = set.Reaching(box, bend, 0f);
                for (int s = 0; s < 200; s++)
                {
                    // A point of the box, drawn where the bend puts it.
                    var p = box.Center + box.Extents * new Vector3(Between(-1, 1), Between(-1, 1), Between(-1, 1));
                    // The first eight samples are the corners, where a box is most likely to just
                    // touch a light. The bits of s pick the signs: 5 gives (1, -1, 1).
                    if (s < 8) p = box.Center + box.Extents * new Vector3((s & 1) * 2 - 1, (s & 2) - 1, (s & 4) / 2 - 1);
                    var drawn = RenderSettings.Bend(p, eye, bend.X, bend.Y);
                    for (int slot = 0; slot < 8; slot++)
                    {
                        if (Lights(bySlot[slot], aims[slot], drawn) <= 0f) continue;
                        Assert.True((mask & (1u << slot)) != 0, $"round {round}, box {b}: slot {slot} lights {drawn} but was left out");
                    }
                }
                for (int slot = 0; slot < 8; slot++)
                {
                    if ((mask & (1u << slot)) == 0) dropped++;
                    else kept++;
                }
            }
        }
        // Not a test that passes by keeping every light.
        Assert.True(dropped > kept, $"{dropped} left out, {kept} kept");
    }
}
