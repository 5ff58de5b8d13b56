using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

public sealed class TimeAndInputTests
{
    [Theory]
    [InlineData(1f, 0.02f, 0.02f)]
    [InlineData(0.5f, 0.02f, 0.01f)]
    [InlineData(0f, 0.02f, 0f)]
    [InlineData(-2f, 0.02f, 0f)]
    [InlineData(1f, 1f, Time.MaximumDeltaTime)]
    public void Time_scale_changes_the_scaled_frame_time_only(float timeScale, float frame, float scaled)
    {
        var rig = new EngineRig().Load();
        rig.runtime.time.timeScale = timeScale;
        rig.driver.Step(frame);
        rig.driver.Step(frame);
        var time = rig.runtime.time;
        float unscaled = MathF.Min(frame, Time.MaximumDeltaTime);
        Assert.Equal(unscaled, time.unscaledDeltaTime, 6);
        Assert.Equal(scaled, time.deltaTime, 6);
        Assert.Equal(2 * unscaled, (float)time.unscaledTime, 6);
        Assert.Equal(2 * scaled, (float)time.time, 6);
        Assert.Equal(2, time.frameCount);
    }

    [Fact]
    public void A_finger_goes_through_began_stationary_moved_and_ended()
    {
        var rig = new EngineRig().Load();
        var input = rig.runtime.input;
        var seen = new List<(TouchPhase, Vector2, Vector2)>();
        void Frame()
        {
            rig.driver.Step();
            for (int i = 0; i < input.touchCount; i++)
            {
                var t = input.GetTouch(i);
                Assert.Equal(2, t.fingerId);
                seen.Add((t.phase, t.position, t.deltaPosition));
            }
        }

        input.SetFinger(2, true, new Vector2(100, 200));
        Frame();
        Frame();
        input.SetFinger(2, true, new Vector2(130, 160));
        Frame();
        input.SetFinger(2, false, new Vector2(999, 999));
        Frame();
        Frame();

        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(100, 200), Vector2.zero),
            (TouchPhase.Stationary, new Vector2(100, 200), Vector2.zero),
            (TouchPhase.Moved, new Vector2(130, 160), new Vector2(30, -40)),
            (TouchPhase.Ended, new Vector2(130, 160), Vector2.zero),
        }, seen);
        Assert.Equal(0, input.touchCount);
    }

    [Fact]
    public void A_cancelled_finger_ends_as_cancelled()
    {
        var rig = new EngineRig().Load();
        var input = rig.runtime.input;
        input.SetFinger(0, true, new Vector2(10, 10));
        rig.driver.Step();
        input.CancelFinger(0);
        rig.driver.Step();
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).phase);
        rig.driver.Step();
        Assert.Equal(0, input.touchCount);
    }

    [Fact]
    public void The_back_key_is_down_only_in_the_frame_after_the_press()
    {
        var rig = new EngineRig().Load();
        var input = rig.runtime.input;
        rig.driver.Step();
        Assert.False(input.backKeyDown);
        input.PressBack();
        Assert.False(input.backKeyDown);
        rig.driver.Step();
        Assert.True(input.backKeyDown);
        rig.driver.Step();
        Assert.False(input.backKeyDown);
    }
}
