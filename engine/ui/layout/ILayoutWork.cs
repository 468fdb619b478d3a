namespace Engine;

/// What the layout queue lays out: a layout group, or a fitter that sizes a text's node.
internal interface ILayoutWork
{
    LayoutQueueState QueueState { get; set; }

    int Depth { get; set; }

    bool Rebuilding { get; }

    /// The group or fitter itself.
    Behaviour Owner { get; }

    void Rebuild();
}
