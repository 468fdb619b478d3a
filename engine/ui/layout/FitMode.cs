namespace Engine;

public enum FitMode
{
    /// The size is left as it is.
    Unconstrained,

    /// The size becomes what the layout group on the node needs for its children.
    PreferredSize,
}
