using Engine;
using Ulvenca.SharedData;

namespace Ulvenca.ProgressTracker.UI;

/// The objects a row shows while its record has the status.
[Serializable]
public sealed class StatusElement
{
    public ProgressItemStatus status;
    public List<Node> elements = new();
}
