namespace Ulvenca.Core;

/// A link to a scene; scenes are loaded and unloaded by the file name of the path.
[Serializable]
public sealed class SceneLink : Link
{
    public override bool HasValue => Path != NULL && !string.IsNullOrEmpty(Path);

    public override string ToString() => GetName().RemoveExtention();
}
