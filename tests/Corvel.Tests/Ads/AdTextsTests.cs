/*
 * Checks that the words on a shown ad follow the game's language. The rig starts in the language
 * of the case, the screen service holds the English texts at first, and a show request made once
 * the game level is reached replaces them with the translated set.
 */
using Corvel.Ads;
using Corvel.Core;

namespace Corvel.Tests.Ads;

public sealed class AdTextsTests
{
    public static TheoryData<SystemLanguage, string, string, string> Languages => new()
    {
        { SystemLanguage.English, "Rewarded video", "Advertisement", "Reward in 5 s" },
        { SystemLanguage.ChineseSimplified, "奖励视频", "广告", "5 秒后获得奖励" },
        { SystemLanguage.ChineseTraditional, "獎勵影片", "廣告", "5 秒後獲得獎勵" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_shown_ad_carries_the_words_of_the_players_language(SystemLanguage language, string rewarded, string interstitial, string rewardIn)
    {
        using var rig = new AdRig(language: language);
        // Before the game shows anything the stand-ins speak the platform's English.
        Assert.Same(AdOverlayTexts.English, rig.Sdk.Screen.Texts);
        rig.StepUntil(() => GameEntry.Procedure?.CurrProcedureState == ProcedureState.GameLevel);

        rig.Ads.ShowAd(ADType.Rewarded, "FBVideoPlacementId", 0, true, ADManage.UserId, ADManage.RewardId);

        var texts = rig.Sdk.Screen.Texts;
        Assert.Equal(rewarded, texts.Rewarded);
        Assert.Equal(interstitial, texts.Interstitial);
        // The pattern is compared after Countdown has put 5 into it, so the test pins the finished
        // sentence, for example "Reward in 5 s".
        Assert.Equal(rewardIn, AdOverlayTexts.Countdown(texts.RewardIn, AdOverlayTexts.English.RewardIn, 5));
        Assert.All(new[] { texts.Banner, texts.ClosesIn }, t => Assert.False(string.IsNullOrWhiteSpace(t)));
    }
}
