/*
 * Runs reward claims for quests and achievements through a progress tracker whose backend answers
 * are scripted, and checks what each answer does to the wallet balance, the stored records, the
 * update events and the returned promise. Each test scripts an answer by method name, makes the
 * claim, then reads the promise, the wallet and the records back from the rig. A claim can be
 * paid, refused, left without an answer, or paid with the record or the wallet missing from the
 * answer. Answers must be scripted before the claim, since most tests read the settled promise
 * straight after the call.
 */
using Engine;
using Ulvenca.Core;
using Ulvenca.ProgressTracker;
using Ulvenca.SharedData;

namespace Sdk.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that touch the same static
/// state do not overlap.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ClaimTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own rig
    /// and no balance or record carries over.
    /// </summary>
    private readonly TrackerRig _rig = new();

    public ClaimTests()
    {
        // The tracker is started first, then the balance is set to 100, the figure that later
        // assertions treat as "unchanged".
        _rig.Start();
        _rig.Wallet.ForceRefresh(100);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_paid_quest_claim_sets_the_balance_then_replaces_the_record_then_resolves()
    {
        // One list takes entries from the wallet, the tracker and the promise, so their relative
        // order can be asserted and not just that each happened.
        var events = new List<string>();
        _rig.Wallet.Credits.OnValueChanged += value => events.Add("balance " + value);
        _rig.Tracker.OnQuestUpdated += quest => events.Add("quest " + quest.unlockTimestamp);
        _rig.Quest("daily").progress = 3;
        // Taken before the claim, because the answer replaces the record: the request must carry
        // progress 3, while the record afterwards has progress 0.
        var sent = JsonRecords.ToJson(_rig.Quest("daily"));
        _rig.Script.Answer("ClaimQuestReward",
            $$$"""{"code":200,"quest":{"unlockTimestamp":{{{TrackerRig.Now + 3600}}},"id":"daily","rewardClaimed":false,"progress":0,"completedTimesAmount":1},"wallet":{"rubyCredits":105,"country":"DE"}}""");
        // Holding the answer lets the Done handler be attached while the claim is still pending.
        // Had the answer come at once, "resolved" would be last whatever order the tracker used.
        _rig.Script.Hold = true;

        var claim = _rig.Tracker.ClaimQuestReward("daily");
        claim.Done(() => events.Add("resolved"));
        _rig.Script.Release();

        Assert.Equal(["balance 105", "quest " + (TrackerRig.Now + 3600), "resolved"], events);
        // The answer's unlock time lies 3600 past the rig's Now, so the replaced quest reads as on
        // cooldown although its rewardClaimed is false.
        Assert.Equal(ProgressItemStatus.OnCooldown, _rig.Tracker.GetQuestStatus("daily"));
        Assert.Equal(1, _rig.Quest("daily").completedTimesAmount);
        var call = _rig.Script.Last("ClaimQuestReward");
        // The record is sent as a nested JSON object under "data", not as a quoted string, next to
        // the build number and the bundle.
        Assert.Equal($$"""{"data":{{sent}},"version":{{TrackerRig.BuildNumber}},"bundle":"{{TrackerRig.Bundle}}"}""", call.Args);
        Assert.True(call.LogStreamEvent);
        Assert.False(call.LatestRevision);
    }

    [Fact]
    public void A_paid_achievement_claim_takes_the_backend_record_even_when_the_local_status_was_not_completed()
    {
        var updates = new List<AchievementData>();
        _rig.Tracker.OnAchievementUpdated += updates.Add;
        _rig.Script.Answer("ClaimAchievementReward",
            """{"code":200,"achievement":{"steps":[{"rewardClaimed":true,"progress":10},{"rewardClaimed":false,"progress":0}],"currentStep":1,"id":"coins"},"wallet":{"rubyCredits":105,"country":""}}""");

        var claim = _rig.Tracker.ClaimAchievementReward("coins");

        Assert.Equal(PromiseState.Resolved, claim.CurrentState);
        Assert.Equal(105, _rig.Wallet.Credits.Value);
        // Exactly one update was raised, and it carried the very instance that the tracker now
        // stores.
        Assert.Same(_rig.Achievement("coins"), Assert.Single(updates));
        // Progress 0 comes from the second entry of steps, chosen by currentStep 1 in the answer;
        // the target of 20 is not in the answer.
        Assert.Equal((0, 20, 1), _rig.Tracker.GetAchievementProgress("coins"));
        // Replacing "coins" must leave the other record where it was, with "levels" still first in
        // the list.
        Assert.Equal(0, _rig.Data.achievements.FindIndex(a => a.id == "levels"));
    }

    /// <summary>
    /// The rows cover the sources of the message. A 409 in the body is passed on as "409"; a body
    /// without a code counts as "500", and its wallet of 7 is not applied; a missing body under OK
    /// gives "Invalid response"; otherwise the gateway code's name is used.
    /// </summary>
    [Theory]
    [InlineData(true, """{"code":409}""", CloudScriptResponseCode.OK, "409")]
    [InlineData(false, """{"wallet":{"rubyCredits":7}}""", CloudScriptResponseCode.OK, "500")]
    [InlineData(true, null, CloudScriptResponseCode.OK, "Invalid response")]
    [InlineData(false, null, CloudScriptResponseCode.NoInternet, "NoInternet")]
    [InlineData(true, null, CloudScriptResponseCode.ScriptException, "ScriptException")]
    [InlineData(false, null, CloudScriptResponseCode.NotLoggedIn, "NotLoggedIn")]
    public void A_refused_or_failed_claim_rejects_with_the_answer_code_or_the_gateway_code_and_changes_nothing(bool quest,
        string? answer, CloudScriptResponseCode code, string message)
    {
        // Serialising all the data catches a change inside any record, even one made in place on
        // the same instance.
        var before = JsonRecords.ToJson(_rig.Data);
        var updates = 0;
        _rig.Tracker.OnQuestUpdated += _ => updates++;
        _rig.Tracker.OnAchievementUpdated += _ => updates++;
        _rig.Script.Answer(quest ? "ClaimQuestReward" : "ClaimAchievementReward", answer, code);

        var claim = quest ? _rig.Tracker.ClaimQuestReward("runs") : _rig.Tracker.ClaimAchievementReward("levels");

        Assert.Equal(message, claim.RejectionMessage());
        Assert.Equal(before, JsonRecords.ToJson(_rig.Data));
        Assert.Equal(100, _rig.Wallet.Credits.Value);
        Assert.Equal(0, updates);
    }

    [Theory]
    [InlineData(true, CloudScriptResponseCode.NoInternet)]
    [InlineData(false, CloudScriptResponseCode.BadRequest)]
    public void A_claim_left_without_an_answer_reads_the_wallet_and_the_records_again_and_resolves_when_they_show_it_paid(bool quest,
        CloudScriptResponseCode code)
    {
        var refreshes = _rig.Wallet.Refreshes;
        var paid = new ProgressTracker.ProgressData(_rig.Data.achievements, _rig.Data.quests);
        // The new ProgressData was built from the rig's own lists, so the JSON round trip makes a
        // separate copy. Without it the edits below would mark the local records as paid before
        // the claim was made.
        paid = JsonRecords.FromJson<ProgressTracker.ProgressData>(JsonRecords.ToJson(paid))!;
        if (quest) (paid.quests[0].progress, paid.quests[0].rewardClaimed, paid.quests[0].completedTimesAmount) = (10, true, 1);
        else paid.achievements[0].steps = [new() { rewardClaimed = true, progress = 10 }, new() { progress = 3 }];
        // Moving to step 1, which has progress 3 and is unclaimed, is what makes the achievement
        // read as Active below, where the quest reads as Rewarded.
        if (!quest) paid.achievements[0].currentStep = 1;
        _rig.Script.Answer(quest ? "ClaimQuestReward" : "ClaimAchievementReward", null, code);
        // The claim itself gets no body, so proof of payment has to come from these two reads: the
        // summary, then the download holding the paid copy.
        _rig.Script.Answer("GetProgressSummary", TrackerRig.Summary(1000, "elsewhere"));
        _rig.Script.Answer("GetProgress", TrackerRig.Download(paid));
        var updates = new List<object>();
        _rig.Tracker.OnQuestUpdated += updates.Add;
        _rig.Tracker.OnAchievementUpdated += updates.Add;

        var claim = quest ? _rig.Tracker.ClaimQuestReward("runs") : _rig.Tracker.ClaimAchievementReward("levels");

        Assert.Equal(PromiseState.Resolved, claim.CurrentState);
        Assert.Equal(refreshes + 1, _rig.Wallet.Refreshes);
        // The single update must carry the record that is stored after the download, not the one
        // held before it.
        Assert.Same(quest ? _rig.Quest("runs") : _rig.Achievement("levels"), Assert.Single(updates));
        Assert.Equal(quest ? ProgressItemStatus.Rewarded : ProgressItemStatus.Active,
            quest ? _rig.Tracker.GetQuestStatus("runs") : _rig.Tracker.GetAchievementStatus("levels"));
    }

    [Fact]
    public void A_claim_for_an_unknown_record_rejects_with_its_id_without_asking_the_backend()
    {
        // Counted after start-up, so only calls caused by the two claims would show as a
        // difference.
        var calls = _rig.Script.Calls.Count;

        Assert.Equal("nope", _rig.Tracker.ClaimQuestReward("nope").RejectionMessage());
        Assert.Equal("nope", _rig.Tracker.ClaimAchievementReward("nope").RejectionMessage());
        Assert.Equal(calls, _rig.Script.Calls.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_paid_claim_answered_without_its_record_keeps_the_local_one_and_synchronises_at_once(bool quest)
    {
        // The cast gives both branches of the conditional a common type, so one test body serves
        // quests and achievements.
        var record = quest ? (object)_rig.Quest("runs") : _rig.Achievement("levels");
        var before = JsonRecords.ToJson(record);
        var updates = 0;
        _rig.Tracker.OnQuestUpdated += _ => updates++;
        _rig.Tracker.OnAchievementUpdated += _ => updates++;
        _rig.Script.Answer(quest ? "ClaimQuestReward" : "ClaimAchievementReward", """{"code":200,"wallet":{"rubyCredits":130}}""");
        // Start-up has already synchronised, so the count is taken before the claim and compared
        // as a difference of one.
        var summaries = _rig.Script.Methods.Count(method => method == "GetProgressSummary");

        var claim = quest ? _rig.Tracker.ClaimQuestReward("runs") : _rig.Tracker.ClaimAchievementReward("levels");

        Assert.Equal(PromiseState.Resolved, claim.CurrentState);
        Assert.Equal(130, _rig.Wallet.Credits.Value);
        Assert.Same(record, quest ? _rig.Quest("runs") : _rig.Achievement("levels"));
        // The identity check alone would miss an edit made in place, so the content is compared as
        // well.
        Assert.Equal(before, JsonRecords.ToJson(record));
        Assert.Equal(0, updates);
        // Within the three seconds of the start-up's synchronisation, and still sent.
        Assert.Equal(summaries + 1, _rig.Script.Methods.Count(method => method == "GetProgressSummary"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_paid_claim_answered_without_its_wallet_keeps_the_balance_and_reads_the_wallet_again(bool quest)
    {
        // The answer pays the claim but names no balance, so the expected result is one further
        // wallet refresh, with the 100 from the constructor kept and not reset to zero.
        var refreshes = _rig.Wallet.Refreshes;
        _rig.Script.Answer(quest ? "ClaimQuestReward" : "ClaimAchievementReward",
            quest
                ? """{"code":200,"quest":{"id":"runs","rewardClaimed":true,"progress":5}}"""
                : """{"code":200,"achievement":{"steps":[{"rewardClaimed":true,"progress":10}],"currentStep":0,"id":"levels"}}""");

        var claim = quest ? _rig.Tracker.ClaimQuestReward("runs") : _rig.Tracker.ClaimAchievementReward("levels");

        Assert.Equal(PromiseState.Resolved, claim.CurrentState);
        Assert.Equal(100, _rig.Wallet.Credits.Value);
        Assert.Equal(refreshes + 1, _rig.Wallet.Refreshes);
    }
}
