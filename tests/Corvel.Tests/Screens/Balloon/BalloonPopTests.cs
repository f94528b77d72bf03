/*
 * Checks the popping rules of the balloon panel on its own, using a rig that starts the game and
 * builds the panel hidden. Each test shows the panel, taps balloons through their handler or
 * button, and steps time to watch the shrink, the credit and the idle bobbing. A prize is paid
 * only when the shrink ends, so the tests look on both sides of that moment.
 */
using System.Numerics;
using Corvel.Screens;

namespace Corvel.Tests.Screens.Balloon;

public sealed class BalloonPopTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void Three_pops_a_deal_and_the_menu_shows_at_the_pick_count(int maxClickTime)
    {
        using var rig = new BalloonRig();
        rig.View.MaxClickTime = maxClickTime;
        rig.Show();

        for (int i = 0; i < 4; i++)
        {
            rig.Balloons[i].OnClickBalloon();
            // With a pick count of 3 the menu shows from the third pop (i = 2) on. With 5 it stays
            // hidden, because the count stops at 3 and never reaches 5.
            Assert.Equal(i >= 2 && maxClickTime == 3, rig.View.btnMenu!.ActiveSelf);
        }

        // The fourth tap is ignored whatever the pick count says.
        Assert.Equal(3, rig.View.ClickBalloonCount);
        Assert.False(rig.Balloons[3].isClick);
        Assert.Equal(Vector3.One, rig.Balloons[3].imgBalloon!.Transform.LocalScale);
    }

    [Fact]
    public void A_popped_balloon_does_not_count_twice()
    {
        using var rig = new BalloonRig();
        rig.Show();

        rig.Balloons[2].OnClickBalloon();
        // One repeat comes during the shrink and one after it has ended; neither may raise the
        // count.
        rig.Balloons[2].OnClickBalloon();
        rig.StepSeconds(0.6f);
        rig.Balloons[2].OnClickBalloon();

        Assert.Equal(1, rig.View.ClickBalloonCount);
    }

    [Fact]
    public void The_prize_is_credited_when_the_half_second_shrink_ends()
    {
        using var rig = new BalloonRig();
        rig.User.CrystalCount = 1000;
        // The scripted source answers 4 to each draw, and index 4 of this table is 150.
        rig.Show(new ScriptedRandom(4), [20, 50, 80, 100, 150, 200, 300, 500]);
        var balloon = rig.Balloons[0];
        Assert.Equal(150, balloon._diaCount);
        int events = rig.CrystalEvents;

        // The button's click is what a tap on the balloon reaches.
        balloon.btnBalloon!.Press();
        // At 0.45 s the shrink is nearly over but nothing is paid; the next 0.1 s carries it past
        // 0.5 s.
        rig.StepSeconds(0.45f);
        Assert.Equal(1000, rig.User.CrystalCount);
        Assert.True(balloon.imgBalloon!.SceneObject.ActiveSelf);
        Assert.InRange(balloon.imgBalloon.Transform.LocalScale.X, 0.3f, 0.4f);
        Assert.Equal(events, rig.CrystalEvents);

        rig.StepSeconds(0.1f);
        Assert.Equal(1150, rig.User.CrystalCount);
        Assert.Equal(events + 1, rig.CrystalEvents);
        Assert.False(balloon.imgBalloon.SceneObject.ActiveSelf);
        Assert.True(balloon.imgDia!.SceneObject.ActiveSelf);
        Assert.Equal("150", balloon.txtDia!.Content);
    }

    [Fact]
    public void A_balloon_bobs_until_it_is_popped()
    {
        using var rig = new BalloonRig();
        rig.Show();
        var bob = rig.Balloons[1].m_Animator!.Transform;

        var heights = new HashSet<float>();
        for (int i = 0; i < 6; i++)
        {
            rig.StepSeconds(0.2f);
            heights.Add(bob.LocalPosition.Y);
        }
        Assert.True(heights.Count > 3, "the balloon should move while it waits");
        Assert.All(heights, y => Assert.InRange(y, -BalloonItemView.IdleHeight, BalloonItemView.IdleHeight));

        rig.Balloons[1].OnClickBalloon();
        // The resting height is read one frame after the pop, then must hold for half a second.
        rig.Step();
        float stopped = bob.LocalPosition.Y;
        rig.StepSeconds(0.5f);
        Assert.Equal(stopped, bob.LocalPosition.Y);
    }

    [Fact]
    public void Balloons_bob_out_of_step()
    {
        using var rig = new BalloonRig();
        rig.Show();
        rig.StepSeconds(0.3f);

        // All balloons are sampled at the same instant, so equal heights would mean they move
        // together.
        var heights = rig.Balloons.Select(b => b.m_Animator!.Transform.LocalPosition.Y).Distinct().Count();
        Assert.True(heights > 3);
    }
}
