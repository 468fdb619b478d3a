namespace Ulvenca.Core;

/// Put by the host application on the progress tracker's object to replay progress into fresh records.
public interface IProgressRestoreHandler
{
    void RestoreAchievements(string id, int current, out int pendingIncrements);

    void RestoreQuests(string id, int current, out int pendingIncrements);
}
