using Engine;

namespace Platform.Splines;

/// An event a follower raises when it passes a percent going forward.
[Serializable]
public sealed class SplinePercentEvent
{
    [Serialized] private double _percent;
    [Serialized] private EngineEvent _reached = new();

    internal SplinePercentEvent(double percent)
    {
        _percent = percent;
    }

    private SplinePercentEvent()
    {
    }

    public double Percent => _percent;

    public EngineEvent Reached => _reached;
}
