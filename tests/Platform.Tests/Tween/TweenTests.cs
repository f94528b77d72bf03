/*
 * Exercises tweens on scene objects by stepping a test host frame by frame and reading the
 * transforms after chosen counts of frames. A frame is a sixtieth of a second, so a duration of
 * 0.3 s is 18 frames and the step counts below follow from the durations. Easing curves are
 * checked at their ends without a host.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.Tween;

public class TweenTests
{
    [Fact]
    public void A_local_move_reaches_its_target_at_the_duration_and_eases_on_the_way()
    {
        using var host = new TestHost();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        var cube = new SceneObject("Cube", parent.Transform);
        cube.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var tween = cube.Transform.LocalMoveTo(new Vector3(1f, 0.5f, 0f), 0.3f);

        host.Step(9);   // half the time
        float halfway = cube.Transform.LocalPosition.Y;
        // The range is 60 to 90 percent of the 0.5 rise, so a linear tween at 0.25 would fail
        // here.
        Assert.InRange(halfway, 0.3f, 0.45f);   // the default easing is ahead of linear (0.25)
        host.Step(9);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), cube.Transform.LocalPosition);
        Assert.True(tween.IsComplete);
        // The tween writes the local position, so the parent's 5 is added to the local 1 and gives
        // a world X of 6.
        Assert.Equal(new Vector3(6f, 0.5f, 0f), cube.Transform.Position);
    }

    [Fact]
    public void A_scale_calls_back_once_at_the_end()
    {
        using var host = new TestHost();
        var balloon = new SceneObject("Balloon");
        int calls = 0;
        balloon.Transform.ScaleTo(0f, 0.5f).OnComplete(() => calls++);
        // 0.5 s is 30 frames. Frame 29 must still show some scale and no callback, frame 30 brings
        // both the end and the call.
        host.Step(29);
        Assert.Equal(0, calls);
        Assert.NotEqual(Vector3.Zero, balloon.Transform.LocalScale);
        host.Step(1);
        Assert.Equal(1, calls);
        Assert.Equal(Vector3.Zero, balloon.Transform.LocalScale);
        host.Step(10);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_tween_dies_with_its_object_or_when_killed(bool killWithCompletion, int expectedCalls)
    {
        using var host = new TestHost();
        var destroyed = new SceneObject("Destroyed");
        var killed = new SceneObject("Killed");
        int calls = 0;
        // Adding 100 keeps a stray callback from the destroyed object apart from the killed
        // tween's single call in the shared counter.
        destroyed.Transform.ScaleTo(2f, 0.2f).OnComplete(() => calls += 100);
        var tween = killed.Transform.LocalMoveTo(Vector3.One, 0.2f).OnComplete(() => calls++);
        host.Step(2);
        SceneObject.Destroy(destroyed);
        tween.Kill(killWithCompletion);
        // Both tweens last 12 frames and were stopped after 2, so 30 more would finish any that
        // still ran.
        host.Step(30);

        Assert.Equal(expectedCalls, calls);
        Assert.Equal(killWithCompletion ? Vector3.One : killed.Transform.LocalPosition, killed.Transform.LocalPosition);
        Assert.True(killWithCompletion || killed.Transform.LocalPosition.X < 1f);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.OutBack)]
    public void Every_easing_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }
}
