/*
 * Holds an achievement's configured steps and makes the progress record that starts at the first.
 */
namespace Ulvenca.SharedData;

[Serializable]
public sealed class AchievementConfig : ProgressItemConfig
{
    public List<StepConfig> steps = [new StepConfig()];
    public bool allowOvershoot;

    public AchievementData CreateAchievement()
    {
        // A first step from 10 to 50 starts the record at 10, which GetProgressNormalized shows as
        // 0.
        var start = steps.Count > 0 ? steps[0].startAmount : 0;
        return new AchievementData
        {
            id = id,
            currentStep = 0,
            steps = [new AchievementData.Step { rewardClaimed = false, progress = start }],
        };
    }

    [Serializable]
    public sealed class StepConfig
    {
        public int reward;
        public int startAmount;
        public int targetAmount;
    }
}
