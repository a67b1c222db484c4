/*
 * Checks the distance transform, the frame statistics and the depth format that the host relies
 * on, without opening a window. The transform is compared with a brute-force search over small
 * random grids. The statistics tests feed made-up frames to FrameStats through Add, AddReload and
 * AddBaseline, then parse the JSON from ToJson, so both the arithmetic and the property names are
 * held fixed. A property with nothing to report is expected to be absent, not zero. Mark and
 * IsSteady are tried against real engine objects, because they notice what happened between two
 * moments.
 */
using System.Text.Json;
using Korvel.App;
using Korvel.App.Rendering;
using Xunit;

namespace Korvel.Tests.Host;

public class HostPiecesTests
{
    [Theory]
    [InlineData(1, 9, 7)]
    [InlineData(2, 23, 31)]
    [InlineData(3, 40, 12)]
    public void TheDistanceTransformIsExact(int seed, int w, int h)
    {
        // The fixed seed gives the same grid on each run, so a failure can be repeated. Width and
        // height differ in each case, which shows up a transform that swaps them.
        var rng = new Random(seed);
        var marked = new bool[w * h];
        for (int i = 0; i < marked.Length; i++) marked[i] = rng.NextDouble() < 0.04;
        // At 4% a 9 by 7 grid gets two or three marks on average and could get none. One certain
        // mark keeps the nearest distance defined; without it best would stay at float.MaxValue.
        marked[rng.Next(marked.Length)] = true;
        var got = SdfAtlas.SquaredDistances(marked, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float best = float.MaxValue;
                for (int j = 0; j < marked.Length; j++)
                    if (marked[j])
                    {
                        // The grid is stored row by row, so j % w is the column and j / w the row.
                        // With w = 9, cell 20 is column 2, row 2.
                        int dx = j % w - x, dy = j / w - y;
                        best = Math.Min(best, dx * dx + dy * dy);
                    }
                Assert.Equal(best, got[y * w + x], 3);
            }
    }

    [Fact]
    public void StatsCoverTheFightWhenThereWasOne()
    {
        var s = new FrameStats();
        // These ten frames are slower and allocate more than those of the fight. If they leaked
        // into the report, maxMs would be 110 and frames 110.
        for (int i = 1; i <= 10; i++) s.Add(100 + i, 1000, inFight: false);
        // Times of 1 to 100 ms make each percentile readable: the median is the 50th value, not
        // the 50.5 between the middle two, and p99 is the 99th. The single 500 bytes over 100
        // frames give 5 a frame.
        for (int i = 1; i <= 100; i++) s.Add(i, i == 1 ? 500 : 0, inFight: true);
        var j = JsonDocument.Parse(s.ToJson()).RootElement;
        Assert.Equal(100, j.GetProperty("frames").GetInt32());
        Assert.Equal(50, j.GetProperty("medianMs").GetDouble());
        Assert.Equal(99, j.GetProperty("p99Ms").GetDouble());
        Assert.Equal(100, j.GetProperty("maxMs").GetDouble());
        Assert.Equal(5, j.GetProperty("allocBytesPerFrame").GetDouble());
        Assert.False(j.TryGetProperty("baselineMedianMs", out _));
        // Headless runs have no first drawn frame and here no scene was loaded again.
        Assert.False(j.TryGetProperty("firstFrameMs", out _));
        Assert.False(j.TryGetProperty("reloads", out _));
    }

    [Fact]
    public void SteadyFightFramesAreCountedApartWithWhatTheyAllocate()
    {
        var s = new FrameStats();
        Assert.False(JsonDocument.Parse(s.ToJson()).RootElement.TryGetProperty("steadyFrames", out _));
        s.Add(1, 64, inFight: false, steadyFrame: true);   // not in the fight: not counted
        s.Add(1, 4096, inFight: true, steadyFrame: false); // a copy was made: not steady
        // Eight steady frames share 80 bytes, which is 10 a frame, and just one of them allocated.
        // Counting either frame above would change the total and the average.
        for (int i = 0; i < 8; i++) s.Add(1, i == 3 ? 80 : 0, inFight: true, steadyFrame: true);
        var j = JsonDocument.Parse(s.ToJson()).RootElement;
        Assert.Equal(8, j.GetProperty("steadyFrames").GetInt32());
        Assert.Equal(10, j.GetProperty("steadyAllocBytesPerFrame").GetDouble());
        Assert.Equal(1, j.GetProperty("steadyFramesAllocating").GetInt32());
    }

    [Fact]
    public void CollectionsAreCountedOverTheFramesReported()
    {
        var s = new FrameStats();
        s.Add(1, 0, inFight: false, collections: 3);
        Assert.Equal(3, JsonDocument.Parse(s.ToJson()).RootElement.GetProperty("gcCount").GetInt32());
        // Once there is a fight, the collections before it (the loading of the scene) are not the fight's.
        s.Add(1, 0, inFight: true);
        s.Add(1, 0, inFight: true, collections: 2);
        Assert.Equal(2, JsonDocument.Parse(s.ToJson()).RootElement.GetProperty("gcCount").GetInt32());
        // The runtime's own count is only compared with greater-than, since other collections may
        // happen between the two readings.
        int before = FrameStats.Collections();
        GC.Collect();
        Assert.True(FrameStats.Collections() > before);
    }

    [Fact]
    public void AFrameIsSteadyUntilSomethingIsCopiedOrLoaded()
    {
        TestEngine.Own();
        Korvel.Platform.World.NewEmptyScene();
        // The template is made before the mark, so the copy is the only thing that happens between
        // the mark and the check that must fail.
        var template = Korvel.Platform.GameObject.CreateTemplate("T");
        var mark = FrameStats.Mark();
        Assert.True(FrameStats.IsSteady(mark));
        Korvel.Platform.GameObject.Instantiate(template);
        Assert.False(FrameStats.IsSteady(mark));
        // A spent mark stays unsteady, so a fresh one is needed to show that loading a scene is
        // noticed by itself.
        mark = FrameStats.Mark();
        Korvel.Platform.World.NewEmptyScene();
        Assert.False(FrameStats.IsSteady(mark));
    }

    [Fact]
    public void StatsNameTheFirstFrameAndTheLongestReload()
    {
        var s = new FrameStats { FirstFrameMs = 812.25 };
        s.Add(5, 0, inFight: true);
        // The longer reload comes last and the two differ, so the expected 14 is neither the first
        // nor the sum, 23.5.
        s.AddReload(9.5);
        s.AddReload(14);
        var j = JsonDocument.Parse(s.ToJson()).RootElement;
        Assert.Equal(812.25, j.GetProperty("firstFrameMs").GetDouble());
        Assert.Equal(2, j.GetProperty("reloads").GetInt32());
        Assert.Equal(14, j.GetProperty("reloadMaxMs").GetDouble());
    }

    [Fact]
    public void StatsWithoutAFightCoverEveryFrameAndCompareWithTheBaseline()
    {
        var s = new FrameStats();
        foreach (var ms in new[] { 4.0, 8.0, 6.0 }) s.Add(ms, 0, inFight: false);
        foreach (var ms in new[] { 1.0, 2.0, 3.0 }) s.AddBaseline(ms);
        var j = JsonDocument.Parse(s.ToJson()).RootElement;
        Assert.Equal("stats", j.GetProperty("event").GetString());
        Assert.Equal(3, j.GetProperty("frames").GetInt32());
        Assert.Equal(6, j.GetProperty("medianMs").GetDouble());
        Assert.Equal(2, j.GetProperty("baselineMedianMs").GetDouble());
        Assert.Equal(3, j.GetProperty("ratio").GetDouble());
        // Both ratios divide by the baseline's median of 2 ms: the median 6 gives 3, and the
        // slowest frame, 8, gives 4.
        Assert.Equal(4, j.GetProperty("p99Ratio").GetDouble());
    }

    [Fact]
    public void TheDepthTextureCarriesTheLabelTheGraphicsLibraryGivesItsOwn()
    {
        // The library's own render textures label their depth 19; a binding whose formats moved would change the name's value.
        Assert.Equal(19, (int)RenderTarget.DepthFormat);
    }
}
