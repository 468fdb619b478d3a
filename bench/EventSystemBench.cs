using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// The event system over a UI tree of 2,000 elements (20 panels of 10 rows, each row a button
/// with an icon, a label and seven more images): a hit test at a screen point, and a click on a
/// control by node.
[MemoryDiagnoser]
public class EventSystemBench
{
    private World _world = null!;
    private Node _deepButton = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogToConsole = false });
        var canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
        var count = 1;
        for (var p = 0; p < 20; p++)
        {
            var panel = Element("panel " + p, canvas.Transform, new Vector2(1000f, 1800f), Vector2.zero);
            panel.AddComponent<Image>();
            count++;
            for (var r = 0; r < 10; r++)
            {
                var row = Element("row " + r, panel, new Vector2(900f, 150f), new Vector2(0f, 800f - r * 170f));
                row.AddComponent<Image>();
                var button = row.AddComponent<Button>();
                button.Clicked.AddListener(static () => { });
                count++;
                for (var c = 0; c < 9 && count < 2000; c++, count++)
                {
                    var child = Element("part " + c, row, new Vector2(80f, 80f), new Vector2(-400f + c * 100f, 0f));
                    if (c == 1) child.AddComponent<Label>().Text = "Row <b>" + r + "</b>";
                    else child.AddComponent<Image>();
                }
                _deepButton = row.Node;
            }
        }
        _world.Step(0.02f);
    }

    private static LayoutRect Element(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var node = new Node(name);
        var rect = node.AddComponent<LayoutRect>();
        rect.SetParent(parent, false);
        rect.SizeOffset = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public Node? HitTest() => EventSystem.HitTest(new Vector2(500f, 900f));

    [Benchmark]
    public bool ClickByNode() => EventSystem.Click(_deepButton);
}
