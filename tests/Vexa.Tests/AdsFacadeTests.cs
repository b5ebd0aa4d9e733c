/*
 * Checks how the Monetization facade picks a network: it walks a configured list, asks the
 * matching adapter, stops at the first true answer and logs one line with the outcome. Rig writes
 * the assets, then replaces the lists and both static adapters with FakeNetwork objects. The fakes
 * append to one shared call list, so the order of calls across networks can be compared as a
 * single string. Because the facade's state is static, the class joins the VexaStatics collection
 * and each test disposes its world.
 */
using static Vexa.Monetization.AdNetwork;

namespace Vexa.Tests;

[Collection(VexaStatics.Name)]
public class AdsFacadeTests
{
    /// <summary>
    /// Records a call as "name.what" and returns the current value of Answer, so a test can make a
    /// network refuse halfway through.
    /// </summary>
    private sealed class FakeNetwork(string name, List<string> calls) : INetworkAdapter
    {
        public bool Answer;

        public bool IsInterstitialReady => Ask("ready");
        public bool IsRewardVideoReady => Ask("rewardReady");
        public bool Show(AdType[] types) => Ask("Show(" + string.Join(",", types) + ")");
        public bool Hide(AdType[] types) => Ask("Hide(" + string.Join(",", types) + ")");
        public bool ShowVideo() => Ask("ShowVideo");

        public bool ShowRewardVideo(Action onCompleted, Action onSkipped, Action onCancelled)
        {
            // Runs whatever Answer is, so a refusing fake still reports completion. A test that
            // counts completions has to allow for that.
            onCompleted();
            return Ask("ShowRewardVideo");
        }

        private bool Ask(string what)
        {
            calls.Add(name + "." + what);
            return Answer;
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly VexaWorld World;
        public readonly List<string> Calls = [];
        public readonly FakeNetwork Placement;
        public readonly FakeNetwork Unit;

        public Rig(Monetization.AdNetwork[] networks, bool placement = false, bool unit = false, bool log = true)
        {
            World = AdsAssets.Write(new VexaWorld(), log: log);
            // Set on the loaded instance and not through Write, which ignores an empty list. This
            // needs the asset written first, since instance is dereferenced here.
            Monetization.instance!.networks = [.. networks];
            Monetization.instance.rewardedNetWorks = [.. networks];
            Placement = new FakeNetwork("P", Calls) { Answer = placement };
            Unit = new FakeNetwork("U", Calls) { Answer = unit };
            Monetization.placementAdapter = Placement;
            Monetization.unitAdapter = Unit;
        }

        public IReadOnlyList<string> Lines => World.Log.Messages;

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Columns: network list, types, Placement's answer, Unit's answer, expected result, expected
    /// calls, log line. Placement is asked only when the types include INTERSTITIAL, and then
    /// through ShowVideo: a lone BANNER_TOP goes straight to Unit, while BANNER_TOP with
    /// INTERSTITIAL gives P.ShowVideo first and reaches U.Show only if that returns false. A
    /// network listed twice is asked twice, and the undefined value 7 is skipped without a call.
    /// </summary>
    public static TheoryData<Monetization.AdNetwork[], AdType[], bool, bool, bool, string, string> ShowCases => new()
    {
        { [], [AdType.BANNER_TOP], true, true, false, "", "No network match with result: Show(params AdType[] types)" },
        { [Placement, Unit], [AdType.BANNER_TOP], true, true, true, "U.Show(BANNER_TOP)",
            "Call [Show(params AdType[] types)] successful with network: Unit" },
        { [Placement, Unit], [AdType.BANNER_TOP, AdType.INTERSTITIAL], true, true, true, "P.ShowVideo",
            "Call [Show(params AdType[] types)] successful with network: Placement" },
        { [Placement, Unit], [AdType.BANNER_TOP, AdType.INTERSTITIAL], false, true, true, "P.ShowVideo U.Show(BANNER_TOP,INTERSTITIAL)",
            "Call [Show(params AdType[] types)] successful with network: Unit" },
        { [Unit, Unit], [AdType.BANNER_BOTTOM], false, false, false, "U.Show(BANNER_BOTTOM) U.Show(BANNER_BOTTOM)",
            "No network match with result: Show(params AdType[] types)" },
        { [(Monetization.AdNetwork)7, Unit], [AdType.INTERSTITIAL], true, true, true, "U.Show(INTERSTITIAL)",
            "Call [Show(params AdType[] types)] successful with network: Unit" },
    };

    [Theory]
    [MemberData(nameof(ShowCases))]
    public void Show_walks_the_list_to_the_first_network_that_serves(Monetization.AdNetwork[] networks, AdType[] types,
        bool placement, bool unit, bool expected, string calls, string line)
    {
        using var r = new Rig(networks, placement, unit);
        Assert.Equal(expected, Monetization.Show(types));
        Assert.Equal(calls, string.Join(" ", r.Calls));
        // Exactly one line per Show, however many networks refused on the way.
        Assert.Equal([line], r.Lines);
    }

    [Theory]
    [InlineData(new[] { Placement }, true, "", "No network match with result: [Hide(params AdType[] types)]")]
    [InlineData(new[] { Placement, Unit }, true, "U.Hide(BANNER_TOP)", "Call [Hide(params AdType[] types)] successful with network: Unit")]
    public void Hide_never_asks_the_placement_network(Monetization.AdNetwork[] networks, bool answer, string calls, string line)
    {
        // Both fakes get the same answer, so with true the empty call string shows that Placement
        // was skipped and not merely refused.
        using var r = new Rig(networks, answer, answer);
        Monetization.Hide(AdType.BANNER_TOP);
        Assert.Equal(calls, string.Join(" ", r.Calls));
        Assert.Equal([line], r.Lines);
    }

    [Fact]
    public void Videos_route_over_their_own_lists_and_availability_logs_nothing()
    {
        using var r = new Rig([Placement, Unit], unit: true);
        // Makes the rewarded list differ from the general one, so a call that used the wrong list
        // would show up as an extra P entry.
        Monetization.instance!.rewardedNetWorks = [Unit];

        Assert.True(Monetization.isInterstitialAvaiable);
        Assert.True(Monetization.isRewardVideoAvaiable);
        Assert.Empty(r.Lines);
        // Placement refuses, so the interstitial check goes on to Unit; the rewarded check starts
        // at Unit.
        Assert.Equal("P.ready U.ready U.rewardReady", string.Join(" ", r.Calls));

        r.Calls.Clear();
        int completed = 0;
        Assert.True(Monetization.ShowRewardVideo(() => completed++, () => { }, () => { }));
        Assert.True(Monetization.ShowVideo());
        // One completion, because Placement isn't on the rewarded list and its fake would have run
        // the callback too.
        Assert.Equal(1, completed);
        Assert.Equal("U.ShowRewardVideo P.ShowVideo U.ShowVideo", string.Join(" ", r.Calls));
        Assert.Equal(
        [
            "Call [ShowRewardVideo()] successful with network: Unit",
            "Call [ShowVideo()] successful with network: Unit",
        ], r.Lines);

        // Now both networks refuse, which leads to the two failure lines, logged in call order.
        r.Unit.Answer = false;
        Assert.False(Monetization.ShowVideo());
        Assert.False(Monetization.ShowRewardVideo(() => { }, () => { }, () => { }));
        Assert.Equal("No network match with result: [ShowVideo()]", r.Lines[^2]);
        Assert.Equal("No network match with result: [ShowRewardVideo()]", r.Lines[^1]);
    }

    [Fact]
    public void With_logging_off_the_facade_writes_nothing()
    {
        using var r = new Rig([Placement, Unit], unit: true, log: false);
        Monetization.Show(AdType.BANNER_TOP);
        Monetization.Hide(AdType.BANNER_TOP);
        Monetization.ShowVideo();
        // Covers the failure path as well, since the three calls before it end in success.
        r.Unit.Answer = false;
        Monetization.ShowRewardVideo(() => { }, () => { }, () => { });
        Assert.Empty(r.Lines);
    }

    [Fact]
    public void Without_its_asset_the_facade_fails_loudly()
    {
        // No AdsAssets.Write here, so there is no Monetization.json to load.
        using var w = new VexaWorld();
        Assert.Throws<NullReferenceException>(() => Monetization.Show(AdType.BANNER_TOP));
    }
}
