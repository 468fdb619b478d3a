using Engine;

namespace Ulvenca.Utils.UI;

/// Rows cloned from a hidden template child, one per value. Rows are reused by later fills and
/// never destroyed; rows beyond the values of a fill stay hidden.
public class ElementSet : Behaviour
{
    /// The template row, a hidden child of the set.
    public Element? element;

    protected readonly List<Element> elements = new();

    /// Rows whose own active flag is set, whatever their parents' state.
    public int ActiveElementsCount
    {
        get
        {
            var count = 0;
            foreach (var row in elements)
            {
                if (row.Node.ActiveSelf) count++;
            }
            return count;
        }
    }

    /// What the authoring tool does when the template is left empty: the first child's row.
    public void OnValidate()
    {
        if (!element && Transform.ChildCount > 0) element = Transform.GetChild(0).Node.GetComponent<Element>();
    }

    public virtual void SetUp<E, T>(IEnumerable<T> objects, Action<T, E> initMethod) where E : Element
    {
        if (!IsElementOfType<E>()) return;
        element!.Node.SetActive(false);
        Clear();
        var i = 0;
        foreach (var value in objects)
        {
            E row;
            if (i < elements.Count)
            {
                row = elements[i].GetComponent<E>()!;
            }
            else
            {
                row = Instantiate(element.Node, Transform).GetComponent<E>()!;
                row.Init();
                elements.Add(row);
            }
            row.Show();
            initMethod(value, row);
            i++;
        }
    }

    public void SetUp<E, T>(IEnumerable<T> objects) where E : ElementFor<T> =>
        SetUp<E, T>(objects, static (value, row) => row.SetUp(value));

    /// The handler is attached once per row however often the same handler is passed.
    public void SetUp<E, T>(IEnumerable<T> objects, Action<ElementFor<T>> onClick) where E : ElementFor<T>
    {
        SetUp<E, T>(objects);
        foreach (var row in elements)
        {
            var typed = (ElementFor<T>)row;
            typed.OnClick -= onClick;
            typed.OnClick += onClick;
        }
    }

    public void Clear()
    {
        if (element) element!.Node.SetActive(false);
        foreach (var row in elements)
        {
            row.Node.SetActive(false);
            row.Hide();
        }
    }

    /// Whether a row is active is read as the enumeration reaches it.
    public IEnumerable<T?> GetActiveElements<T>() where T : class
    {
        for (var i = 0; i < elements.Count; i++)
        {
            var row = elements[i];
            if (row.Node.ActiveSelf) yield return row.GetComponent<T>();
        }
    }

    public T? GetElementAt<T>(int index) where T : Element => elements[index] as T;

    protected bool IsElementOfType<E>() where E : Element
    {
        if (!element)
        {
            Log.Error("Cannot init ElementSet <b>" + Name + "</b>, element source is null!");
            return false;
        }
        if (element!.Node.GetComponent(typeof(E))) return true;
        Log.Error("Cannot init ElementSet <b>" + Name + "</b> for type <b>" + typeof(E).Name + "</b>!  <b>" + element.Name
            + "</b> does not have this component attached!");
        return false;
    }
}
