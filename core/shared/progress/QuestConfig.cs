namespace Ulvenca.SharedData;

[Serializable]
public sealed class QuestConfig : ProgressItemConfig
{
    public int targetAmount;
    public bool autoStart;

    /// Carried for the backend; the client does not read it.
    public List<string> questsToUnlock = new();

    public bool repeatable;

    /// Carried for the backend: a cooldown reaches the client as the unlock time of its record.
    public int cooldownHours;

    public int reward;

    public QuestData CreateQuest() => new() { id = id };
}
