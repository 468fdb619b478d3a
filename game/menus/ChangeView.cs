using Engine;

/// What the change button opens over the level: the menu steps aside and only the return control
/// shows. The return control lives here, so no other moment of a level offers it.
public sealed class ChangeView : Behaviour
{
    public void Open() => Node.SetActive(true);

    public void Close() => Node.SetActive(false);
}
