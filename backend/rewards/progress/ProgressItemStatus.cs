/*
 * Names the states ProgressRules.Status derives from a record, its configuration and the time.
 */
namespace Backend.Rewards;

internal enum ProgressItemStatus
{
    Active = 0,
    Completed = 1,
    Rewarded = 2,
    OnCooldown = 3,
    Obsolete = 4,
}
