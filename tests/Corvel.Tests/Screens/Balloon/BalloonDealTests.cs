/*
 * Checks how a deal turns random draws into prizes and what state it leaves the balloons in. For
 * each balloon the deal draws a slot below the last, hands out its value and refills it: slot 0
 * from the last entry, the others from the first. Scripted draws pin this to exact numbers, and a
 * seeded Random tests it over many deals. The remaining tests cover the opening state, tables of
 * one and no entries, and the texts.
 */
using System.Globalization;
using System.Numerics;
using Corvel.Screens;

namespace Corvel.Tests.Screens.Balloon;

public sealed class BalloonDealTests
{
    /// <summary>
    /// Shared by the tests of this class, so each hands the view a clone and compares with this
    /// untouched array.
    /// </summary>
    private static readonly int[] Table = [10, 20, 30, 50];

    /// <summary>
    /// Each row holds six draws and the prizes they must give. In the second row, draw 1 gives 20
    /// and puts 10 in slot 1; draw 0 gives 10 and puts 50 in slot 0; the next 0 gives 50, 2 gives
    /// 30, 1 gives the 10 put there, and 0 gives 50.
    /// </summary>
    public static TheoryData<int[], int[]> Deals => new()
    {
        // Index 0 hands out T[0] and refills it from the last entry: the only way 50 reaches a balloon.
        { [0, 0, 0, 0, 0, 0], [10, 50, 50, 50, 50, 50] },
        { [1, 0, 0, 2, 1, 0], [20, 10, 50, 30, 10, 50] },
        // Without a draw of index 0 the last entry never comes out.
        { [2, 2, 1, 1, 2, 1], [30, 10, 20, 10, 10, 10] },
        { [1, 2, 1, 2, 1, 2], [20, 30, 10, 10, 10, 10] },
    };

    [Theory]
    [MemberData(nameof(Deals))]
    public void A_deal_draws_below_the_last_entry_and_refills_the_drawn_slot(int[] draws, int[] expected)
    {
        using var rig = new BalloonRig();
        var random = new ScriptedRandom(draws);

        rig.Show(random, (int[])Table.Clone());

        Assert.Equal(expected, rig.Prizes());
        // Every draw is uniform over [0, n - 1): the last entry is never drawn directly.
        Assert.All(random.Bounds, bound => Assert.Equal(Table.Length - 1, bound));
        // One draw for each balloon: a repeated prize is not drawn again.
        Assert.Equal(rig.Balloons.Length, random.Bounds.Count);
        // The refills must not reach the view's own table, or the next deal would start from
        // changed prizes.
        Assert.Equal(Table, rig.View.ArrDiaAwardValue);
    }

    [Fact]
    public void With_the_real_draws_the_first_balloon_never_gets_the_last_entry()
    {
        using var rig = new BalloonRig();
        // The fixed seed makes the run repeatable.
        rig.Show(new Random(7), (int[])Table.Clone());
        var firsts = new HashSet<int>();
        for (int deal = 0; deal < 300; deal++)
        {
            rig.View.Init();
            // Looks at the first balloon alone, since from the second on a refilled slot 0 can
            // hand out 50.
            firsts.Add(rig.Balloons[0]._diaCount);
        }

        // The exact set also demands that each of the three lower prizes turned up in the 300
        // deals.
        Assert.Equal([10, 20, 30], firsts.Order());
    }

    [Fact]
    public void Every_balloon_of_a_deal_starts_whole_and_hides_its_prize()
    {
        using var rig = new BalloonRig();
        rig.Show(new ScriptedRandom(1, 0, 2));

        Assert.Equal(6, rig.Balloons.Length);
        foreach (var balloon in rig.Balloons)
        {
            Assert.False(balloon.isClick);
            Assert.True(balloon.imgBalloon!.SceneObject.ActiveSelf);
            Assert.Equal(Vector3.One, balloon.imgBalloon.Transform.LocalScale);
            Assert.False(balloon.imgDia!.SceneObject.ActiveSelf);
            Assert.Equal(balloon._diaCount.ToString(CultureInfo.InvariantCulture), balloon.txtDia!.Content);
            Assert.Same(rig.View, balloon._parentView);
        }
        Assert.False(rig.View.btnMenu!.ActiveSelf);
        Assert.Equal(0, rig.View.ClickBalloonCount);
    }

    [Fact]
    public void A_table_of_one_prize_gives_it_to_every_balloon()
    {
        using var rig = new BalloonRig();
        // With one entry there is no slot below the last, so the usual range is empty; slot 0 must
        // be used all the same.
        rig.Show(prizes: [40]);

        Assert.All(rig.Prizes(), prize => Assert.Equal(40, prize));
    }

    [Fact]
    public void An_empty_prize_table_is_refused_with_a_clear_error()
    {
        using var rig = new BalloonRig();
        rig.View.ArrDiaAwardValue = [];

        // Init is called directly, without showing the screen, and the message must name the
        // property that has to be filled.
        var error = Assert.Throws<InvalidOperationException>(rig.View.Init);
        Assert.Contains(nameof(BalloonView.ArrDiaAwardValue), error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(SystemLanguage.English, 3, "Pick 3 balloons", "Again", "Close")]
    [InlineData(SystemLanguage.English, 4, "Pick 4 balloons", "Again", "Close")]
    [InlineData(SystemLanguage.ChineseSimplified, 3, "选择3个气球", "再来一次", "关闭")]
    public void Showing_fills_the_texts_in_the_players_language(SystemLanguage language, int picks, string title, string again, string close)
    {
        using var rig = new BalloonRig(language);
        // Set before the screen is shown, because the title takes its number from it at that
        // moment.
        rig.View.MaxClickTime = picks;
        rig.Show();

        Assert.Equal(title, rig.View.txtChoiceBalloon!.Content);
        Assert.Equal(again, rig.View.txtAgain!.Content);
        Assert.Equal(close, rig.View.txtClose!.Content);
    }
}
