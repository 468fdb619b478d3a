using Engine;
using Ulvenca.Core;
using Ulvenca.Core.Pooling;

namespace Ulvenca.Utils;

/// A floating text that rises, tints and scales over its life. Its owner calls Process each
/// frame and returns it to its pool; it never returns by itself.
public class PopText : Behaviour, IView
{
    public Label? text;

    public Gradient gradient = new();

    public Curve flyUpCurve = new();

    public Curve scaleCurve = new();

    /// Seconds.
    public float duration = 1f;

    /// The height in world units the text rises.
    public float speed = 1f;

    private IPool? _pool;
    private float _startYPos;
    private float _time = 1f;
    private Vector3 _pos;

    public virtual int InitialPoolCapacity => 100;

    public virtual bool Active { get; set; }

    public void Show(string txt, Vector3 point, Quaternion rotation)
    {
        Node.SetActive(true);
        text!.Text = txt;
        Transform.Position = point;
        Transform.Rotation = rotation;
        _time = 0f;
        _pos = Transform.Position;
        _startYPos = _pos.y;
        text.Color = gradient.Evaluate(0f);
        Transform.LocalScale = Vector3.one * scaleCurve.Evaluate(0f);
    }

    public void SetUp(IViewFactory viewFactory)
    {
    }

    public virtual void Process(float deltaTime)
    {
        if (_time > duration) return;
        _time += deltaTime;
        var f = _time / duration;
        _pos.y = MathUtil.Lerp(_startYPos, _startYPos + speed, flyUpCurve.Evaluate(f));
        text!.Color = gradient.Evaluate(f);
        Transform.LocalScale = Vector3.one * scaleCurve.Evaluate(f);
        Transform.Position = _pos;
    }

    public virtual Node GetRoot() => Node;

    public virtual void Init(IPool pool) => _pool = pool;

    public virtual void TakeFromPool()
    {
    }

    public virtual void ReturnToPool()
    {
        Node.SetActive(false);
        _pool!.Return(this);
    }

    public virtual void Dispose()
    {
        if (this) Destroy(Node);
    }
}
