/*
 * Pins down the conventions of the engine's vector, quaternion and scalar maths: rotation order
 * and direction, angle ranges, clamping, interpolation and normalising. The tests are independent
 * and share only the comparison helpers at the top. Near compares vectors by distance, NearAngles
 * compares angles axis by axis modulo a full turn, and SameRotation compares orientations whatever
 * angles describe them. Choosing the right helper matters, since one rotation can be written as
 * several sets of Euler angles.
 */
using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

public sealed class MathTests
{
    private const float Tol = 1e-3f;

    internal static void Near(Vector3 expected, Vector3 actual, float tol = Tol)
    {
        // The tolerance bounds the length of the difference, not each component on its own.
        Assert.True((expected - actual).magnitude <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>Angles compared as turns, so 359.99997 matches 0.</summary>
    internal static void NearAngles(Vector3 expected, Vector3 actual, float tol = 0.01f)
    {
        for (int i = 0; i < 3; i++)
            Assert.True(MathF.Abs(Mathf.DeltaAngle(expected[i], actual[i])) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Use this where the angles themselves may differ. It accepts any two quaternions less than
    /// 0.05 degrees apart.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Quaternion.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Every pitch here lies within 90 degrees of level, so the angles come back as given, modulo
    /// 360: -30 reads as 330, and 725 as 725 - 720 = 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-30, -90, -10, 330, 270, 350)]
    [InlineData(10, 370, 725, 10, 10, 5)]
    [InlineData(-60, 180, 359, 300, 180, 359)]
    [InlineData(45, -720, 90, 45, 0, 90)]
    [InlineData(330, 90, 270, 330, 90, 270)]
    public void Euler_angles_read_back_in_the_0_to_360_range(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 back = Quaternion.Euler(x, y, z).eulerAngles;
        // The range needs its own check, because NearAngles would accept -30 for 330 or 360 for 0.
        for (int i = 0; i < 3; i++) Assert.True(back[i] >= 0f && back[i] < 360f, $"component {i} is {back[i]}");
        NearAngles(new Vector3(ex, ey, ez), back);
    }

    /// <summary>
    /// These angles need not come back as given. Pitch 120 with yaw 30 is the same rotation as
    /// pitch 60, yaw 210, roll 180. At a pitch of 90 or -90, yaw and roll turn about the same axis,
    /// so only their combination can be recovered. Hence the test compares rotations, not angles.
    /// </summary>
    [Theory]
    [InlineData(120, 30, 0)]
    [InlineData(90, 40, 25)]
    [InlineData(-90, 40, 25)]
    [InlineData(89.9f, 10, 20)]
    public void Angles_beyond_or_at_the_vertical_read_back_as_the_same_rotation(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        Vector3 back = q.eulerAngles;
        for (int i = 0; i < 3; i++) Assert.True(back[i] >= 0f && back[i] < 360f, $"component {i} is {back[i]}");
        SameRotation(q, Quaternion.Euler(back));
    }

    [Fact]
    public void The_identity_reads_back_as_positive_zeros()
    {
        Vector3 back = Quaternion.identity.eulerAngles;
        // Negative zero equals zero in a comparison, so only the sign bit tells them apart.
        for (int i = 0; i < 3; i++) Assert.False(float.IsNegative(back[i]), $"component {i} is {back[i]}");
    }

    [Fact]
    public void Euler_is_yaw_times_pitch_times_roll()
    {
        var yaw = Quaternion.Euler(0, 40, 0);
        var pitch = Quaternion.Euler(25, 0, 0);
        var roll = Quaternion.Euler(0, 0, 70);
        SameRotation(yaw * pitch * roll, Quaternion.Euler(25, 40, 70));
        // The reversed product must differ clearly, which shows that these angles can tell one
        // order from the other.
        Assert.True(Quaternion.Angle(roll * pitch * yaw, Quaternion.Euler(25, 40, 70)) > 1f);
        // Roll is applied to the vector first, yaw last.
        var v = new Vector3(0.3f, -0.2f, 0.9f);
        Near(yaw * (pitch * (roll * v)), Quaternion.Euler(25, 40, 70) * v);
    }

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]     // positive yaw turns north to east
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]    // positive pitch turns north downward
    [InlineData(30, 0, 0, 0, 0, 1, 0, -0.5f, 0.8660254f)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]     // positive roll turns right toward up
    [InlineData(0, 180, 0, 1, 0, 0, -1, 0, 0)]
    public void Rotations_turn_the_world_axes_the_agreed_way(float x, float y, float z, float vx, float vy, float vz, float wx, float wy, float wz)
    {
        // For example, pitch 30 takes (0, 0, 1) to (0, -sin 30, cos 30) = (0, -0.5, 0.866).
        Near(new Vector3(wx, wy, wz), Quaternion.Euler(x, y, z) * new Vector3(vx, vy, vz));
    }

    [Fact]
    public void A_camera_pose_from_a_device_attitude_reads_back_its_angles()
    {
        // The screen's camera turns the device attitude a quarter turn about x before it and z after it.
        var attitude = new Quaternion(0.61237244f, 0.61237244f, 0.35355339f, 0.35355339f);
        // The attitude alone takes forward to (0.866, 0, -0.5). The quarter turn about x then
        // carries that to (0.866, 0.5, 0), which is east and 30 degrees up, hence yaw 90 and pitch
        // 330. The factor about z on the right leaves forward alone and changes only the roll.
        var pose = Quaternion.Euler(90, 0, 0) * attitude * Quaternion.Euler(0, 0, 90);
        NearAngles(new Vector3(330, 90, 270), pose.eulerAngles);
        // The other order is a different pose: the product order matters.
        Assert.True(Quaternion.Angle(pose, Quaternion.Euler(0, 0, 90) * attitude * Quaternion.Euler(90, 0, 0)) > 1f);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Interpolation_factors_are_clamped_to_0_and_1(float t, float effective)
    {
        // The effective factor is the clamped one: 0.25 gives 10 + 20 * 0.25 = 15, while 3 stops
        // at 30 instead of running on to 70.
        Assert.Equal(10f + 20f * effective, Mathf.Lerp(10f, 30f, t), 4);
        Near(Vector3.one * (2f * effective), Vector3.Lerp(Vector3.zero, Vector3.one * 2f, t));
        Assert.Equal(effective, Color.Lerp(Color.clear, Color.white, t).a, 4);
        Assert.Equal(0.5f * effective, Vector2.Lerp(Vector2.zero, Vector2.half, t).x, 4);

        var from = Quaternion.Euler(0, 10, 0);
        var to = Quaternion.Euler(0, 90, 0);
        SameRotation(Quaternion.Euler(0, 10 + 80 * effective, 0), Quaternion.Slerp(from, to, t));
        // Lerp gets a wider margin than Slerp because blending components does not advance the
        // angle evenly: a quarter of the way through 80 degrees it reaches about 19.4 instead of
        // 20.
        Assert.True(Quaternion.Angle(Quaternion.Lerp(from, to, t), Quaternion.Euler(0, 10 + 80 * effective, 0)) < 1f);
    }

    /// <summary>
    /// A needle carried toward a held heading by a factor of the frame's time, frames of uneven length as a
    /// window's are: it comes to rest exactly on the target and stops changing, where single precision alone
    /// would leave it wobbling by a bit or two for ever (and the screen redrawn for it).
    /// </summary>
    [Theory]
    [InlineData(0f, 89.52069f)]
    [InlineData(350f, 181.17935f)]
    [InlineData(10f, 200.37213f)]
    [InlineData(120f, 300f)]
    public void Interpolating_frame_after_frame_toward_a_held_rotation_comes_to_rest_on_it(float from, float heading)
    {
        // The fixed seed repeats the same frame times on each run, so a failure can be reproduced.
        // The slerp and lerp passes draw from it in turn and so see different sequences.
        var random = new Random(7);
        var target = Quaternion.Euler(0f, 0f, -heading);
        foreach (bool slerp in new[] { true, false })
        {
            var q = Quaternion.Euler(0f, 0f, from);
            int lastChange = 0;
            for (int frame = 0; frame < 3000; frame++)
            {
                // The factor varies between 0.7 and 1.3 times 2/60, so between about 0.023 and
                // 0.043 a frame.
                float t = 2f * (1f / 60f) * (0.7f + 0.6f * random.NextSingle());
                var next = slerp ? Quaternion.Slerp(q, target, t) : Quaternion.Lerp(q, target, t);
                // A value that wobbles for ever would keep pushing this toward frame 2999.
                if (!next.Equals(q)) lastChange = frame;
                q = next;
            }
            Assert.True(lastChange < 2000, $"{(slerp ? "slerp" : "lerp")} still changing at frame {lastChange}: {q} toward {target}");
            // Coming to rest is not enough, as the value could freeze short of the target.
            SameRotation(target, q);
        }
    }

    [Fact]
    public void Slerp_takes_the_shorter_arc()
    {
        // From 350 to 30 the short way is 40 degrees through 0, so halfway is 10; the long way
        // round would give 190.
        var halfway = Quaternion.Slerp(Quaternion.Euler(0, 350, 0), Quaternion.Euler(0, 30, 0), 0.5f);
        Assert.Equal(10f, halfway.eulerAngles.y, 2);
    }

    [Theory]
    [InlineData(5, 0, 10, 5)]
    [InlineData(-1, 0, 10, 0)]
    [InlineData(11, 0, 10, 10)]
    [InlineData(5, 10, 0, 10)]    // lo > hi: below lo gives lo
    [InlineData(20, 10, 0, 0)]    // lo > hi: not below lo, above hi gives hi
    public void Clamp_tests_the_lower_bound_first(float value, float lo, float hi, float expected)
    {
        Assert.Equal(expected, Mathf.Clamp(value, lo, hi));
        // The rows hold whole numbers, so the casts lose nothing and the int, float and double
        // overloads must agree.
        Assert.Equal((int)expected, Mathf.Clamp((int)value, (int)lo, (int)hi));
        Assert.Equal(expected, Mathf.Clamp((double)value, lo, hi));
    }

    /// <summary>
    /// The limit applies to the length, not the components: three components of 5e-6 make a length
    /// of about 8.7e-6, still below 1e-5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(9e-6f, 0f, 0f, true)]
    [InlineData(5e-6f, 5e-6f, 5e-6f, true)]
    [InlineData(2e-5f, 0f, 0f, false)]
    [InlineData(0f, -3f, 4f, false)]
    public void Normalising_a_vector_shorter_than_1e_minus_5_gives_zero(float x, float y, float z, bool zero)
    {
        Vector3 n = new Vector3(x, y, z).normalized;
        if (zero) Assert.Equal(Vector3.zero, n);
        else Assert.Equal(1f, n.magnitude, 5);
        // The in-place method must give exactly what the property gives, including zero for short
        // vectors.
        var v = new Vector3(x, y, z);
        v.Normalize();
        Assert.Equal(n, v);
    }

    /// <summary>
    /// A half turn comes out as +180 whichever way it is given, so 0 to -180 is 180. The rows with
    /// 1e-6 guard against a tiny negative turn wrapping to nearly 360.
    /// </summary>
    [Theory]
    [InlineData(10, 30, 20)]
    [InlineData(30, 10, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, -180, 180)]
    [InlineData(0, 540, 180)]
    [InlineData(-720, 45, 45)]
    [InlineData(90, 90, 0)]
    [InlineData(0, 1e-6f, 1e-6f)]
    [InlineData(0, -1e-6f, -1e-6f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float current, float target, float expected)
    {
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 3);
    }

    /// <summary>
    /// The two vertical directions are the special case: they run along the world's up axis, which
    /// then cannot settle the roll. The last row is not of unit length, so the direction is
    /// normalised before comparing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(0.3f, -0.5f, 0.8f)]
    [InlineData(0, 1, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(-1, 0, -1)]
    public void LookRotation_turns_north_to_the_direction_with_up_kept_up(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        var q = Quaternion.LookRotation(dir);
        Near(dir.normalized, q * Vector3.forward);
        Vector3 up = q * Vector3.up, right = q * Vector3.right;
        Assert.Equal(0f, Vector3.Dot(up, dir.normalized), 3);
        Assert.Equal(1f, up.magnitude, 3);
        // The right axis stays horizontal unless the direction is vertical.
        if (MathF.Abs(dir.normalized.y) < 0.99f)
        {
            Assert.Equal(0f, right.y, 3);
            // A horizontal right axis would also fit a view turned upside down; this rules that
            // out.
            Assert.True(up.y > 0f);
        }
    }

    [Fact]
    public void LookRotation_east_is_a_quarter_yaw()
    {
        NearAngles(new Vector3(0, 90, 0), Quaternion.LookRotation(Vector3.right).eulerAngles);
        // The direction rises 30 degrees, as sin 30 = 0.5. Positive pitch points downward, so
        // looking up reads as 360 - 30 = 330.
        NearAngles(new Vector3(330, 0, 0), Quaternion.LookRotation(new Vector3(0, 0.5f, 0.8660254f)).eulerAngles);
    }
}
