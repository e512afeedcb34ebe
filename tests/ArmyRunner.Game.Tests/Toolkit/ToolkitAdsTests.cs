/*
 * Requests ads through the controller and checks the result handed to the caller, the state of the
 * panel and the log messages. A request goes from AdsController to its provider, and from
 * FakeAdsProvider to a UIFakeVideoAd panel, where Finish or Skip ends it. Rig wires these together
 * on a headless host, while the last two tests build a bare controller to try another provider or
 * none. Failures reach the callback within the call itself, since no frame is stepped between
 * request and check.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.Ads;

namespace ArmyRunner.Game.Tests.Toolkit;

/// <summary>The toolkit's own ads layer: controller, placeholder provider and panel, SDK shell.</summary>
public class ToolkitAdsTests
{
    /// <summary>
    /// Frames last 0.25 s, so an ad of 5 s takes 20 of them. Results keeps the callbacks in order
    /// of arrival; while it is empty, no request has reported back.
    /// </summary>
    private sealed class Rig
    {
        public Rig(bool withRewarded, bool canSkip = false, float duration = 5f)
        {
            Host = new HeadlessHost(0.25f);
            var canvas = Host.Scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Panel = MakePanel(canvas, "Interstitial", canSkip, duration);
            // Without a rewarded panel the provider's field is left null, which is how the failure
            // path is reached.
            Rewarded = withRewarded ? MakePanel(canvas, "Rewarded", canSkip, duration) : null;
            var obj = Host.Scene.CreateObject("Ads");
            Provider = obj.AddComponent<FakeAdsProvider>();
            Provider.fakeVideoAdObj = Panel;
            Provider.fakeRewardedVideoAdObj = Rewarded;
            Controller = obj.AddComponent<AdsController>();
            Controller.provider = Provider;
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public UIFakeVideoAd Panel { get; }

        public UIFakeVideoAd? Rewarded { get; }

        public FakeAdsProvider Provider { get; }

        public AdsController Controller { get; }

        public List<AdResult> Results { get; } = new();

        private UIFakeVideoAd MakePanel(SceneObject canvas, string name, bool canSkip, float duration)
        {
            var panel = Host.Scene.CreateObject(name, canvas.Transform);
            panel.AddComponent<RectTransform>().Stretch();
            var gauge = Host.Scene.CreateObject("Gauge", panel.Transform);
            var grt = gauge.AddComponent<RectTransform>();
            grt.AnchorMin = Vector2.Zero;
            grt.AnchorMax = Vector2.One;
            var image = gauge.AddComponent<Image>();
            var finish = Host.Scene.CreateObject("Finish", panel.Transform);
            finish.AddComponent<RectTransform>();
            var ad = panel.AddComponent<UIFakeVideoAd>();
            ad.duration = duration;
            ad.canSkip = canSkip;
            ad.gaugeImage = image;
            ad.finishButton = finish;
            // Hidden last, once the gauge and finish button are wired; a request through the
            // provider is what brings the panel up.
            panel.SetActive(false);
            return ad;
        }
    }

    [Fact]
    public void ThePanelFillsOverItsDurationThenOffersTheFinishControl()
    {
        var rig = new Rig(withRewarded: true);
        rig.Controller.ShowRewardedAd(rig.Results.Add);
        Assert.True(rig.Rewarded!.SceneObject.ActiveSelf);
        rig.Host.Step(10); // 2.5 s
        // 2.5 of 5 s is half, and it must show both in GaugeFill and in the right-hand anchor of
        // the gauge image.
        Assert.Equal(0.5f, rig.Rewarded.GaugeFill, 3);
        Assert.Equal(0.5f, rig.Rewarded.gaugeImage!.RectTransform!.AnchorMax.X, 3);
        Assert.False(rig.Rewarded.finishButton!.ActiveSelf);
        rig.Host.Step(10); // 5 s
        Assert.True(rig.Rewarded.finishButton.ActiveSelf);
        // A full gauge reports nothing by itself: the result arrives when Finish is called, which
        // also hides the panel.
        Assert.Empty(rig.Results);
        rig.Rewarded.Finish();
        Assert.Equal([AdResult.Finished], rig.Results);
        Assert.False(rig.Rewarded.SceneObject.ActiveSelf);
        Assert.True(rig.Host.Log.Contains("ShowRewardedAd", LogLevel.Info));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void SkipWorksOnlyWhenThePanelAllowsIt(bool canSkip, bool skipped)
    {
        var rig = new Rig(withRewarded: false, canSkip: canSkip);
        rig.Controller.ShowVideoAd(rig.Results.Add);
        rig.Panel.Skip();
        // A refused skip must leave no trace: the list stays empty and the panel stays up, so the
        // request is still open.
        Assert.Equal(skipped ? [AdResult.Skipped] : [], rig.Results);
        Assert.Equal(!skipped, rig.Panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithoutARewardedPanelTheRequestFailsAfterItsTwoMessages()
    {
        var rig = new Rig(withRewarded: false);
        rig.Controller.ShowRewardedAd(rig.Results.Add);
        Assert.Equal([AdResult.Failed], rig.Results);
        var messages = rig.Host.Log.Entries.Select(e => e.Message).ToList();
        int first = messages.IndexOf("ShowRewardedAd");
        // IndexOf gives -1 for a missing message, and the next line would then compare entry 0;
        // this check makes the real cause visible.
        Assert.True(first >= 0);
        Assert.Equal("Rewarded ad provider not ready", messages[first + 1]);
        Assert.False(rig.Controller.RewardedVideoReady());
    }

    [Fact]
    public void TheBannerIsNeverReadyWithThePlaceholderProvider()
    {
        var rig = new Rig(withRewarded: true);
        // Both panels exist in this rig, yet neither serves as a banner. The refusal must follow
        // the request directly, because Take(2) reads just the two entries from "ShowBanner" on.
        rig.Controller.ShowBanner();
        var messages = rig.Host.Log.Entries.Select(e => e.Message).ToList();
        Assert.Equal(["ShowBanner", "Banner ad provider not ready"], messages.Skip(messages.IndexOf("ShowBanner")).Take(2));
    }

    [Theory]
    [InlineData(true, "Rewarded ad provider not ready")]
    [InlineData(false, "Interstitial ad provider not ready")]
    public void TheSdkShellNeverHasAnAdvertisement(bool rewarded, string message)
    {
        var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Ads");
        var controller = obj.AddComponent<AdsController>();
        controller.provider = obj.AddComponent<KestroMonetV3AdsProvider>();
        var results = new List<AdResult>();
        if (rewarded)
        {
            controller.ShowRewardedAd(results.Add);
        }
        else
        {
            controller.ShowVideoAd(results.Add);
        }
        Assert.Equal([AdResult.Failed], results);
        // Each kind of request has its own message, and a count of 1 rules out a repeat.
        Assert.Equal(1, host.Log.Count(message, LogLevel.Info));
    }

    [Fact]
    public void NoProviderLogsOnShowButNotOnReadinessQueries()
    {
        var host = new HeadlessHost();
        var controller = host.Scene.CreateObject("Ads").AddComponent<AdsController>();
        // The queries come first so that the log can be checked before the show call writes its
        // error.
        Assert.False(controller.RewardedVideoReady());
        Assert.False(controller.BannerReady());
        Assert.False(host.Log.Contains("No video provider defined"));
        var results = new List<AdResult>();
        controller.ShowVideoAd(results.Add);
        Assert.Equal([AdResult.Failed], results);
        Assert.Equal(1, host.Log.Count("No video provider defined", LogLevel.Error));
    }
}
