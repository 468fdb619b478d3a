using Engine;

namespace Ui.Tests.Windows;

[Collection(StaticStateCollection.Name)]
public sealed class RootCanvasTests : IDisposable
{
    private static readonly Vector2 Before = new(0.2f, 0.3f);
    private static readonly Vector2 BeforeMax = new(0.8f, 0.7f);

    private readonly WindowsRig _rig = new();

    public RootCanvasTests() => _rig.WithStandardWindows();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0f, 0f, 1080f, 1920f, 0f, 0f, 1f, 1f)]
    [InlineData(54f, 96f, 972f, 1728f, 0.05f, 0.05f, 0.95f, 0.95f)]
    [InlineData(0f, 120f, 1080f, 1680f, 0f, 0.0625f, 1f, 0.9375f)]
    public void TheSafeAreaRectangleIsAnchoredToTheScreensSafeArea(
        float x, float y, float width, float height, float minX, float minY, float maxX, float maxY)
    {
        _rig.World.Screen.SafeArea = new Rect(x, y, width, height);

        _rig.Start();

        AssertAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY));
        Assert.Equal(Vector2.zero, _rig.SafeArea.SizeOffset);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 1080f, 1920f)]
    [InlineData(0f, float.NaN, 1080f, 1920f)]
    [InlineData(0f, 0f, float.PositiveInfinity, 1920f)]
    [InlineData(0f, 0f, 1080f, float.NegativeInfinity)]
    public void ASafeAreaThatIsNotFiniteLeavesTheAnchorsAsTheyWere(float x, float y, float width, float height)
    {
        _rig.SafeArea.AnchorMin = Before;
        _rig.SafeArea.AnchorMax = BeforeMax;
        _rig.World.Screen.SafeArea = new Rect(x, y, width, height);

        _rig.Start();

        AssertAnchors(Before, BeforeMax);
    }

    [Fact]
    public void TheRootFitsAgainEachTimeItIsEnabled()
    {
        _rig.Start();
        _rig.World.Screen.SafeArea = new Rect(0f, 192f, 1080f, 1536f);

        _rig.WindowRoot.Node.SetActive(false);
        _rig.WindowRoot.Node.SetActive(true);

        AssertAnchors(new Vector2(0f, 0.1f), new Vector2(1f, 0.9f));
    }

    [Fact]
    public void WithoutASafeAreaRectangleWindowsLiveOnTheRootsOwnRectangle()
    {
        _rig.WindowRoot.safeAreaRect = null;
        _rig.World.Screen.SafeArea = new Rect(54f, 96f, 972f, 1728f);

        _rig.Start();

        var rootRect = _rig.WindowRoot.Node.Transform;
        Assert.Same(rootRect, _rig.WindowRoot.LayoutRect);
        Assert.Same(rootRect, _rig.Get<FullA>().LayoutRect.Parent);
        Assert.Equal(new Vector2(1080f, 1920f), _rig.Get<FullA>().LayoutRect.Size);
        Assert.Equal(Vector2.zero, _rig.SafeArea.AnchorMin);
    }

    private void AssertAnchors(Vector2 min, Vector2 max)
    {
        var rect = _rig.SafeArea;
        Assert.Equal(min.x, rect.AnchorMin.x, 5);
        Assert.Equal(min.y, rect.AnchorMin.y, 5);
        Assert.Equal(max.x, rect.AnchorMax.x, 5);
        Assert.Equal(max.y, rect.AnchorMax.y, 5);
    }
}
