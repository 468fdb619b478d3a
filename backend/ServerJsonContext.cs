using System.Text.Json.Serialization;
using Backend.Rewards;

namespace Backend;

/// The rewards functions' records with their serializers generated at build time.
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(SpendDravelsRequest))]
[JsonSerializable(typeof(SpendDravelsResponse))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(Ticket))]
[JsonSerializable(typeof(DailyRaffle))]
[JsonSerializable(typeof(RegisterTicketResponse))]
[JsonSerializable(typeof(DailyLotteryRewardResponse))]
[JsonSerializable(typeof(DailyLotteryRecord))]
[JsonSerializable(typeof(InstantLotteryData))]
[JsonSerializable(typeof(EnrollInstantLotteryRequest))]
[JsonSerializable(typeof(EnrollInstantLotteryResponse))]
[JsonSerializable(typeof(InstantLotteriesRecord))]
[JsonSerializable(typeof(PaidRequestsRecord))]
[JsonSerializable(typeof(AnsweredRequest))]
[JsonSerializable(typeof(SlotMachineRequest))]
[JsonSerializable(typeof(SlotMachineResponse))]
[JsonSerializable(typeof(GetSummaryResponse))]
[JsonSerializable(typeof(GetProgressDataResponse))]
[JsonSerializable(typeof(UploadProgressResponse))]
[JsonSerializable(typeof(ClaimQuestRequest))]
[JsonSerializable(typeof(ClaimAchievementRequest))]
[JsonSerializable(typeof(ClaimQuestRewardResponse))]
[JsonSerializable(typeof(ClaimAchievementRewardResponse))]
[JsonSerializable(typeof(GetVersionRequest))]
[JsonSerializable(typeof(GetVersionResponse))]
[JsonSerializable(typeof(StoredProgress))]
internal sealed partial class ServerJsonContext : JsonSerializerContext;
