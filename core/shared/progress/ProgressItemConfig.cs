using Ulvenca.Core;

namespace Ulvenca.SharedData;

/// What quests and achievements configure alike. The title text takes the target amount as {0}.
[Serializable]
public abstract class ProgressItemConfig
{
    public string id = "";
    public string titleKey = "";
    public string descriptionKey = "";
    public SpriteLink icon = new();
}
