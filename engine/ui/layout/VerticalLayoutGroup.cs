namespace Engine;

/// Children from the top down.
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    internal VerticalLayoutGroup()
    {
    }

    private protected override int MainAxis => 1;
}
