using Ulvenca.SharedData;

namespace Ulvenca.Core;

/// A progress record; each record works only with its own configuration type.
public interface IProgressData
{
    string GetId();

    (int current, int target) GetProgress(ProgressItemConfig config);

    float GetProgressNormalized(ProgressItemConfig config);

    ProgressItemStatus GetStatus(ProgressItemConfig config);

    int GetReward(ProgressItemConfig config);
}
