using Korvel.App.Rendering;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>The depth of field's blur by distance, and a popup's dimming folded into what it lies over.</summary>
public class PictureShadingTests
{
    // The fight camera's lens (50 mm at f/8) focused at its nearest, 5 units, on a picture 960 pixels tall.
    private static DepthOfField FightLens() => new() { FocusDistance = 5, FocalLength = 50, Aperture = 8 };

    [Fact]
    public void TheBoxersInFrontOfTheFocusStaySharperThanTheCrowdBehindIt()
    {
        var lens = PostProcessor.Lens(FightLens(), 960);
        Assert.Equal(0f, PostProcessor.BlurShare(5f, 5f, lens));
        // The player about 2.9 from the camera, the opponent about 3.6, the back rows of the crowd about 8.
        float player = PostProcessor.BlurShare(2.9f, 5f, lens) * PostProcessor.MaxCoc(960);
        float opponent = PostProcessor.BlurShare(3.6f, 5f, lens) * PostProcessor.MaxCoc(960);
        float crowd = PostProcessor.BlurShare(8f, 5f, lens) * PostProcessor.MaxCoc(960);
        // The final pass only takes the blurred picture over above a pixel's radius.
        Assert.True(player < 1.2f, $"the player blurs by {player} px");
        Assert.True(opponent < player);
        Assert.True(crowd > 2f * player, $"the crowd blurs by {crowd} px, the player by {player} px");
    }

    [Theory]
    [InlineData(3.75f, 7.5f)]
    [InlineData(5f / 1.2f, 6.25f)]
    public void AtTheSameRelativeDistanceTheNearFieldBlursByItsShareOfTheFar(float near, float far)
    {
        // (near - 5) / near and (far - 5) / far are equal and opposite: -1/3 and 1/3, -0.2 and 0.2.
        var lens = PostProcessor.Lens(FightLens(), 960);
        Assert.Equal(PostProcessor.NearShare * PostProcessor.BlurShare(far, 5f, lens), PostProcessor.BlurShare(near, 5f, lens), 5);
    }

    [Fact]
    public void TheBlurGrowsWithDistanceUpToTheBackgroundsAndNeverPastTheLargest()
    {
        var lens = PostProcessor.Lens(new DepthOfField { FocusDistance = 2, FocalLength = 200, Aperture = 1.4f }, 960);
        float last = 0;
        for (float d = 2; d < 1000; d *= 1.5f)
        {
            float s = PostProcessor.BlurShare(d, 2f, lens);
            Assert.InRange(s, last, 1f);
            last = s;
        }
        Assert.Equal(PostProcessor.BackgroundShare(lens), PostProcessor.BlurShare(1e7f, 2f, lens), 3);
        Assert.Equal(1f, PostProcessor.BlurShare(0.01f, 2f, lens));
    }

    private static GameObject Canvas()
    {
        Engine.Reset();
        World.NewEmptyScene("Dimming");
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    private static GameObject Node(GameObject parent, string name, float dim = 0)
    {
        var n = parent.CreateChild(name);
        n.AddComponent<RectTransform>();
        if (dim > 0) n.AddComponent<Popup>().Dim = dim;
        return n;
    }

    /// <summary>The tone each node is drawn in, walking the tree as the canvas renderer does (a parent before its children).</summary>
    private static Dictionary<string, float> Tones(GameObject canvas, out float picture)
    {
        var d = new PopupDimming();
        d.Prepare(new List<Canvas> { canvas.GetComponent<Canvas>()! });
        picture = d.PictureTone;
        var tones = new Dictionary<string, float>();
        void Walk(Korvel.Platform.Transform t)
        {
            if (!t.GameObject.ActiveSelf) return;
            d.Visit(t.GameObject);
            tones[t.GameObject.Name] = d.Tone;
            foreach (var c in t.Children) Walk(c);
        }
        Walk(canvas.Transform);
        return tones;
    }

    [Fact]
    public void WithoutAPopupNothingIsDarkened()
    {
        var canvas = Canvas();
        Node(canvas, "Bar");
        var tones = Tones(canvas, out float picture);
        Assert.Equal(1f, picture);
        Assert.Equal(1f, tones["Bar"]);
    }

    [Fact]
    public void WhatIsDrawnBeforeEachPopupIsDarkenedByItAndEveryLaterOne()
    {
        var canvas = Canvas();
        Node(canvas, "Bar");
        var first = Node(canvas, "Offer", 0.5f);
        Node(first, "OfferText");
        Node(canvas, "Between");
        var hidden = Node(canvas, "Hidden", 0.9f);
        hidden.SetActive(false);
        var second = Node(canvas, "Message", 0.2f);
        Node(second, "MessageText");

        var tones = Tones(canvas, out float picture);
        Assert.Equal(0.5f * 0.8f, picture, 5);
        Assert.Equal(0.5f * 0.8f, tones["Bar"], 5);
        // A popup's own panel and content lie over its dimming.
        Assert.Equal(0.8f, tones["Offer"], 5);
        Assert.Equal(0.8f, tones["OfferText"], 5);
        Assert.Equal(0.8f, tones["Between"], 5);
        Assert.Equal(1f, tones["Message"]);
        Assert.Equal(1f, tones["MessageText"]);
    }
}
