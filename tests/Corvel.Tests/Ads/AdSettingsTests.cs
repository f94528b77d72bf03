/*
 * Checks the settings loader from both sides: the shipped settings must be complete for each ad
 * placement, and Parse must refuse malformed ad settings with a message that says what is wrong.
 * Both tests call the loader directly, without a rig or a running game.
 */
using Corvel.Ads;
using Corvel.Core;

namespace Corvel.Tests.Ads;

public sealed class AdSettingsTests
{
    [Fact]
    public void Shipped_settings_name_every_placement_of_both_networks_with_distinct_ids_and_a_label()
    {
        var settings = ParamsSettingsLoader.LoadDefault();
        var ids = new List<string>();
        foreach (var (_, key) in ADManage.Placements)
        {
            ids.Add(settings.GetGeneralParamData(key));
            // One audience key leads to three lookups: FBVideoPlacementId gives the audience id,
            // AdmobVideoPlacementId the mobile-ads id and VideoPlacementId the label.
            ids.Add(settings.GetGeneralParamData(key.Replace("FB", "Admob", StringComparison.Ordinal)));
            Assert.False(string.IsNullOrEmpty(settings.GetGeneralParamData(key.Replace("FB", "", StringComparison.Ordinal))), $"no label for {key}");
        }
        Assert.DoesNotContain(string.Empty, ids);
        // Adapters are stored under ad type plus placement id, so two placements of one type with
        // the same id would end up sharing an adapter.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Equal(5, settings.AudienceTestDeviceIds.Length);
        Assert.Equal(4, settings.MobileAdsTestDeviceIds.Length);
        Assert.Equal(6, settings.MobileAdsRequestTestDeviceIds.Length);
        Assert.All(settings.AudienceTestDeviceIds, id => Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id));
        Assert.All(settings.MobileAdsTestDeviceIds.Concat(settings.MobileAdsRequestTestDeviceIds), id => Assert.Matches("^[0-9A-F]{32}$", id));
        Assert.False(string.IsNullOrEmpty(settings.AdTargetingKeyword));
    }

    [Theory]
    [InlineData("\"MobileAdsTestDeviceIds\": [null]", "MobileAdsTestDeviceIds holds a null entry")]
    [InlineData("\"AudienceNetwork\": { \"FillRate\": 1.5 }", "FillRate is out of range")]
    [InlineData("\"MobileAdsNetwork\": { \"RewardedSeconds\": 0 }", "RewardedSeconds is out of range")]
    [InlineData("\"Analytics\": { \"DependencyStatus\": \"Maybe\" }", "Analytics.DependencyStatus")]
    public void Bad_ad_settings_stop_the_start_with_what_is_wrong(string entry, string message)
    {
        // With $$ only doubled braces interpolate, so single braces stay JSON. The entry becomes
        // the last property, and the cases differ in nothing else.
        string json = $$"""
            { "IsAdSwitch": true, "WebAccountUrl": "", "TestWebAccountUrl": "", "IsTest": false,
              "GeneralParams": [], "GradeParams": [], "XorScale": [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22], {{entry}} }
            """;
        var e = Assert.Throws<ParamsSettingsException>(() => ParamsSettingsLoader.Parse(json, "test.json"));
        Assert.Contains(message, e.Message);
    }
}
