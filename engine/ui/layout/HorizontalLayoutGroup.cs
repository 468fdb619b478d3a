namespace Engine;

/// Children from left to right.
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    internal HorizontalLayoutGroup()
    {
    }

    private protected override int MainAxis => 0;
}
