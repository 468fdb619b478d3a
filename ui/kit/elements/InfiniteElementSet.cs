using Engine;

namespace Ulvenca.Utils.UI;

/// A list in a scroll view that keeps only the rows covering the viewport, plus one, and re-binds
/// them as the content scrolls. The owning screen calls UpdateElements once per frame.
public class InfiniteElementSet : ElementSet
{
    /// Vertical gap added to the template's height.
    public float spacing;

    public ScrollView? scrollRect;

    private readonly List<object?> _valuesCache = new();
    private float _elementHeight;
    private int _currentPivot;
    private int _visibleElementCount;
    private Element?[] _currentElementsList = [];
    private Element?[] _elementsCache = [];

    /// Rows top to bottom; slots stay empty when there are fewer values than rows.
    internal IReadOnlyList<Element?> VisibleElements => _currentElementsList;

    /// The index of the value the first row shows.
    internal int CurrentPivot => _currentPivot;

    /// No type check, no Init and no Show here: rows are activated directly.
    public override void SetUp<E, T>(IEnumerable<T> values, Action<T, E> initMethod)
    {
        var content = scrollRect!.Content!;
        _elementHeight = element!.LayoutRect.Height + spacing;
        _visibleElementCount = MathUtil.CeilToInt(scrollRect.Viewport.Height / _elementHeight) + 1;
        var items = values as ICollection<T> ?? values.ToList();
        content.SetHeight(_elementHeight * items.Count);
        _currentPivot = 0;
        _valuesCache.Clear();
        Clear();
        _currentElementsList = new Element?[_visibleElementCount];
        _elementsCache = new Element?[_visibleElementCount];
        var i = 0;
        foreach (var value in items)
        {
            if (i < _visibleElementCount)
            {
                E row;
                if (i < elements.Count)
                {
                    row = elements[i].GetComponent<E>()!;
                }
                else
                {
                    row = Instantiate(element.Node, content).GetComponent<E>()!;
                    elements.Add(row);
                }
                _currentElementsList[i] = row;
                initMethod(value, row);
                row.LayoutRect.AnchoredPosition = new Vector2(row.LayoutRect.AnchoredPosition.x, -_elementHeight * i);
                row.Node.SetActive(true);
            }
            _valuesCache.Add(value);
            i++;
        }
    }

    /// Moves the window one row per step towards the scroll position; each row passed over is
    /// re-bound once through its own SetUp.
    public void UpdateElements<E, T>() where E : ElementFor<T>
    {
        if (!scrollRect || _valuesCache.Count == 0) return;
        var y = scrollRect!.Content!.AnchoredPosition.y;
        var target = MathUtil.CeilToInt((y - _elementHeight) / _elementHeight);
        target = Math.Max(target, 0);
        target = Math.Min(target, _valuesCache.Count - _visibleElementCount);
        var last = _visibleElementCount - 1;
        var pitch = _elementHeight * _visibleElementCount;
        while (_currentPivot < target)
        {
            _currentPivot++;
            var row = (E)_currentElementsList[0]!;
            Array.Copy(_currentElementsList, 1, _elementsCache, 0, last);
            _elementsCache[last] = row;
            row.SetUp((T)_valuesCache[_currentPivot + last]!);
            Swap();
            Move(row, -pitch);
        }
        if (target >= _currentPivot) return;
        if (target < 0)
        {
            _currentPivot = 0;
            return;
        }
        while (target < _currentPivot)
        {
            _currentPivot--;
            var row = (E)_currentElementsList[last]!;
            Array.Copy(_currentElementsList, 0, _elementsCache, 1, last);
            _elementsCache[0] = row;
            row.SetUp((T)_valuesCache[_currentPivot]!);
            Swap();
            Move(row, pitch);
        }
    }

    private void Swap() => (_currentElementsList, _elementsCache) = (_elementsCache, _currentElementsList);

    private static void Move(Element row, float dy)
    {
        var position = row.LayoutRect.AnchoredPosition;
        row.LayoutRect.AnchoredPosition = new Vector2(position.x, position.y + dy);
    }
}
