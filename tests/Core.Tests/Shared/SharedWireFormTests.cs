/*
 * Pins the JSON text of shared records and the numbers of shared enumerations, so a renamed,
 * reordered or renumbered member fails a test. Records are compared as exact text, then read back
 * and written again. Enumerations are read by reflection and joined into one string per type. A
 * failure here means that data already written, or another reader of it, may no longer match.
 */
using System.Reflection;
using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;
using VelmoranthSDK.Lottery.Models;

namespace Core.Tests.Shared;

public sealed class SharedWireFormTests
{
    /// <summary>
    /// Pairs a record with its exact text. Some rows use default instances to pin what unset
    /// members look like: an empty country, a link whose path is the text "null", and an
    /// achievement with one zeroed step.
    /// </summary>
    public static TheoryData<object, string> Records => new()
    {
        { new Wallet { rubyCredits = 15, country = "DE", version = 9 }, "{\"rubyCredits\":15,\"country\":\"DE\",\"version\":9}" },
        { new Wallet(), "{\"rubyCredits\":0,\"country\":\"\",\"version\":0}" },
        {
            new QuestData { unlockTimestamp = 1700000000, id = "q1", rewardClaimed = true, progress = 3, completedTimesAmount = 2 },
            "{\"unlockTimestamp\":1700000000,\"id\":\"q1\",\"rewardClaimed\":true,\"progress\":3,\"completedTimesAmount\":2}"
        },
        {
            new AchievementData
            {
                // The second step leaves rewardClaimed unset, yet the text contains false: members
                // with default values are still written.
                steps = [new AchievementData.Step { rewardClaimed = true, progress = 10 }, new AchievementData.Step { progress = 4 }],
                currentStep = 1,
                id = "a1",
            },
            "{\"steps\":[{\"rewardClaimed\":true,\"progress\":10},{\"rewardClaimed\":false,\"progress\":4}],\"currentStep\":1,\"id\":\"a1\"}"
        },
        {
            new QuestConfig
            {
                // The link is written as a nested object with a Path member, not as a plain
                // string.
                id = "q1", titleKey = "t", descriptionKey = "d", icon = Link.Create<SpriteLink>("Icons/q"), targetAmount = 10,
                autoStart = true, questsToUnlock = ["q2"], repeatable = true, cooldownHours = 24, reward = 5,
            },
            "{\"id\":\"q1\",\"titleKey\":\"t\",\"descriptionKey\":\"d\",\"icon\":{\"Path\":\"Icons/q\"},\"targetAmount\":10," +
            "\"autoStart\":true,\"questsToUnlock\":[\"q2\"],\"repeatable\":true,\"cooldownHours\":24,\"reward\":5}"
        },
        {
            new AchievementConfig(),
            "{\"id\":\"\",\"titleKey\":\"\",\"descriptionKey\":\"\",\"icon\":{\"Path\":\"null\"}," +
            "\"steps\":[{\"reward\":0,\"startAmount\":0,\"targetAmount\":0}],\"allowOvershoot\":false}"
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Records_are_written_with_their_members_in_order_and_read_back_the_same(object record, string json)
    {
        Assert.Equal(json, JsonRecords.ToJson(record));
        // Comparing the text of the second write avoids any need for equality on the records. The
        // runtime type is passed because the parameter is only known as object.
        Assert.Equal(json, JsonRecords.ToJson(JsonRecords.FromJson(json, record.GetType())!));
    }

    /// <summary>
    /// The expected text keeps declaration order, which is not always numeric order:
    /// CloudScriptResponseCode goes from 502 neither up nor down in sequence, with 405 before 400.
    /// </summary>
    [Theory]
    [InlineData(typeof(CloudActionResult), "Success=0,AccountNotFound=1,ServiceUnavailable=2,UnknownError=3,Timeout=4,NewAccountCreated=5")]
    [InlineData(typeof(SetDisplayNameResult), "Success=0,InvalidName=1,UnknownError=2,Timeout=3")]
    [InlineData(typeof(CloudScriptResponseCode),
        "OK=200,CloudFunctionNotFound=405,ScriptException=500,BadRequest=400,EmptyResponse=404,InvalidJson=501,NotLoggedIn=403,NoInternet=502")]
    [InlineData(typeof(RewardedShowResult), "Success=0,NotReady=1,Canceled=2,Error=3")]
    [InlineData(typeof(SoundType), "SFX=0,Music=1")]
    [InlineData(typeof(ProgressItemStatus), "Active=0,Completed=1,Rewarded=2,OnCooldown=3,Obsolete=4")]
    [InlineData(typeof(DailyLotteryState), "AcceptingTickets=0,WaitingForRaffleResults=1,ReadyToClaimReward=2")]
    [InlineData(typeof(LotteryResultType), "Success=0,ConnectionError=1,UnknownError=2,InvalidRequest=3")]
    public void Enumerations_hold_their_members_in_declaration_order_with_their_numbers(Type type, string expected)
    {
        // Static public fields are the named members; the instance field that holds the value is
        // left out. Reflection promises no order, so the fields are sorted by metadata token,
        // which follows declaration.
        var members = type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(f => f.MetadataToken)
            .Select(f => $"{f.Name}={Convert.ToInt64(f.GetValue(null))}");

        Assert.Equal(expected, string.Join(",", members));
        // Converting to Int64 above hides the storage type, so it is checked separately.
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(type));
    }
}
