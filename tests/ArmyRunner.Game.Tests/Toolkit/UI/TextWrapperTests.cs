using ArmyRunner.Engine;
using ZORV.KestroToolkit;

namespace ArmyRunner.Game.Tests.Toolkit.UI;

/// <summary>The text sink: which labels it collects, and that it writes them all.</summary>
public sealed class TextWrapperTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void WritesEveryActiveLabelBelowItCollectedOnceAtCreation()
    {
        var root = host.Scene.CreateObject("Root");
        var own = root.AddComponent<Label>();
        var child = host.Scene.CreateObject("Child", root.Transform);
        var rich = child.AddComponent<Label>();
        rich.RichText = true;
        var hidden = host.Scene.CreateObject("Hidden", root.Transform);
        var hiddenLabel = hidden.AddComponent<Label>();
        hidden.SetActive(false);
        var wrapper = root.AddComponent<TextWrapper>();

        wrapper.text = "Score 7";
        Assert.Equal("Score 7", own.Text);
        Assert.Equal("Score 7", rich.Text);
        Assert.Equal("Score 7", wrapper.text);
        Assert.Equal(new[] { own }, wrapper.uiTexts);
        Assert.Equal(new[] { rich }, wrapper.tmTexts);
        // Inactive at creation: never collected, not even once it is shown.
        hidden.SetActive(true);
        wrapper.text = "Score 8";
        Assert.Equal("", hiddenLabel.Text);
        Assert.Equal("Score 8", own.Text);
        // A label added later is not collected either.
        var late = host.Scene.CreateObject("Late", root.Transform).AddComponent<Label>();
        wrapper.text = "x";
        Assert.Equal("", late.Text);
    }

    // A control built hidden and written before it is first shown (a reward offer that appears
    // later): the labels are collected when it goes live and show the text written meanwhile.
    [Fact]
    public void ATextWrittenWhileTheWrapperIsHiddenShowsOnceItGoesLive()
    {
        var offer = host.Scene.CreateObject("Offer");
        var button = host.Scene.CreateObject("Button", offer.Transform);
        var label = button.AddComponent<Label>();
        offer.SetActive(false);
        var wrapper = button.AddComponent<TextWrapper>();
        wrapper.text = "COINS x3";
        Assert.Equal("", label.Text);
        offer.SetActive(true);
        host.Step();
        Assert.Equal("COINS x3", label.Text);
        Assert.Equal(new[] { label }, wrapper.uiTexts);
        wrapper.text = "COINS x4";
        Assert.Equal("COINS x4", label.Text);
    }

    [Fact]
    public void WithAutoFindOffOnlyTheGivenLabelsAreWritten()
    {
        var root = host.Scene.CreateObject("Root");
        var own = root.AddComponent<Label>();
        var other = host.Scene.CreateObject("Elsewhere").AddComponent<Label>();
        var wrapper = new TextWrapper { uiTexts = new[] { other } };
        wrapper.autoFind = false;
        root.AttachComponent(wrapper);
        wrapper.text = "hi";
        Assert.Equal("hi", other.Text);
        Assert.Equal("", own.Text);
        Assert.Null(wrapper.tmTexts);
    }

    [Fact]
    public void StartsEmptyAndSkipsDestroyedLabels()
    {
        var root = host.Scene.CreateObject("Root");
        var first = root.AddComponent<Label>();
        var child = host.Scene.CreateObject("Child", root.Transform);
        child.AddComponent<Label>();
        var wrapper = root.AddComponent<TextWrapper>();
        Assert.Null(wrapper.text);
        host.Runtime.Destroy(child);
        host.Step();
        wrapper.text = "ok";
        Assert.Equal("ok", first.Text);
    }
}
