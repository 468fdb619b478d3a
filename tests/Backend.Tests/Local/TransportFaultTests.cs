/*
 * Checks what a client sees when its transport misbehaves: faults and delays are set on the rig's
 * transport, a call is made, and the error handed to the failure callback is examined. Rig.Ok and
 * Rig.Fails turn the callback pairs into awaitable results. Tests that need a session log in
 * before they set a fault, and the short time-out is put in place only after that login.
 */
using System.Diagnostics;
using Wire;
using Wire.Models;
using Platform.Backend.Transport;

namespace Backend.Tests.Local;

public sealed class TransportFaultTests
{
    // For calls that never answer; a call that answers meets the rig's patient time-out instead.
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// A malformed answer keeps HTTP code 200, because the exchange itself succeeded and only the
    /// parsing failed; the time-out is reported as 408.
    /// </summary>
    [Theory]
    [InlineData(TransportFault.Timeout, BackendErrorCode.ServiceUnavailable, 408)]
    [InlineData(TransportFault.ServerError, BackendErrorCode.ServiceUnavailable, 500)]
    [InlineData(TransportFault.MalformedAnswer, BackendErrorCode.JsonParseError, 200)]
    public async Task Fault_ReachesTheErrorCallback(TransportFault fault, BackendErrorCode code, int httpCode)
    {
        await using var rig = await Rig.Create();
        await rig.Login("p");
        // Only the call that never answers meets the time-out; a short one would race the others.
        if (fault == TransportFault.Timeout) rig.Client.Settings.RequestTimeout = Short;
        // This rule names no call, so it is set after the login, which it could otherwise hit.
        rig.Transport!.InjectFault(fault);

        var error = await Rig.Fails<GetTitleDataResult>((ok, fail) => rig.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));

        Assert.Equal(code, error.Error);
        Assert.Equal(httpCode, error.HttpCode);
        Assert.Equal("/Client/GetTitleData", error.ApiEndpoint);
    }

    /// <summary>
    /// No login precedes the faulty one, so a client that reports being logged in could have got
    /// that state only from the broken answer.
    /// </summary>
    [Fact]
    public async Task MalformedLoginAnswer_LeavesTheClientLoggedOut()
    {
        await using var rig = await Rig.Create();
        rig.Transport!.InjectFault(TransportFault.MalformedAnswer, "LoginWithCustomID");
        var error = await Rig.Fails<LoginResult>((ok, fail) =>
            rig.Client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "p", CreateAccount = true }, ok, fail));
        Assert.Equal(BackendErrorCode.JsonParseError, error.Error);
        Assert.False(rig.Client.IsClientLoggedIn());
    }

    /// <summary>
    /// A time-out doesn't prove that the call had no effect: the update is carried out and only its
    /// answer is lost.
    /// </summary>
    [Fact]
    public async Task DroppedAnswer_RunsTheCallAndEndsAtTheClientsTimeOutAsOverHttp()
    {
        await using var rig = await Rig.Create();
        await rig.Login("p");
        rig.Transport!.InjectFault(TransportFault.DroppedAnswer, "UpdateUserData", times: 1);
        var patient = rig.Client.Settings.RequestTimeout;
        rig.Client.Settings.RequestTimeout = Short;

        var error = await Rig.Fails<UpdateUserDataResult>((ok, fail) =>
            rig.Client.UpdateUserData(new UpdateUserDataRequest { Data = new() { ["k"] = "v" } }, ok, fail));
        // The read that follows does get an answer, and under the 100 ms limit a slow machine
        // could fail it.
        rig.Client.Settings.RequestTimeout = patient;
        var read = await Rig.Ok<GetUserDataResult>((ok, fail) => rig.Client.GetUserData(new GetUserDataRequest(), ok, fail));

        Assert.Equal(BackendErrorCode.ServiceUnavailable, error.Error);
        Assert.Equal(408, error.HttpCode);
        // The stored value shows that the backend ran the update although the client was told 408.
        Assert.Equal("v", read.Data!["k"].Value);
    }

    /// <summary>
    /// The rule has one use. Another API call and another cloud function go first and must neither
    /// fail nor spend it; the first GetWallet then takes it and the second succeeds.
    /// </summary>
    [Fact]
    public async Task Rules_TargetACallOrAFunctionAndRunOut()
    {
        await using var rig = await Rig.Create();
        await rig.Login("p");
        rig.Transport!.InjectFault(TransportFault.ServerError, "GetWallet", times: 1);

        await Rig.Ok<GetTitleDataResult>((ok, fail) => rig.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));
        await CloudFunctionTests.Execute(rig, "ReportInstallReferrer", new { referrer = "r" });
        // The API call is ExecuteCloudScript, so the rule matches here by the function's name.
        var failed = await Rig.Fails<ExecuteCloudScriptResult>((ok, fail) =>
            rig.Client.ExecuteCloudScript(new ExecuteCloudScriptRequest { FunctionName = "GetWallet" }, ok, fail));
        var after = await CloudFunctionTests.Execute(rig, "GetWallet", null);

        Assert.Equal(500, failed.HttpCode);
        Assert.NotNull(after.FunctionResult);
    }

    [Fact]
    public async Task Delay_HoldsTheAnswerAndALongOneTimesOut()
    {
        await using var rig = await Rig.Create();
        await rig.Login("p");

        // The client keeps its patient time-out here, so the 100 ms delay postpones the answer
        // without failing the call. The check below allows 10 ms of slack for coarse timers.
        rig.Transport!.InjectDelay(TimeSpan.FromMilliseconds(100), "GetTitleData", times: 1);
        var started = Stopwatch.GetTimestamp();
        await Rig.Ok<GetTitleDataResult>((ok, fail) => rig.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));
        // Only a lower bound: however slow the machine, the answer cannot come before its delay.
        Assert.True(Stopwatch.GetElapsedTime(started) >= TimeSpan.FromMilliseconds(90));

        // A delay that only the client's time-out ends.
        rig.Client.Settings.RequestTimeout = Short;
        // The one-use delay above is already spent, so this hour stands alone against a time-out
        // of 100 ms.
        rig.Transport.Delay = TimeSpan.FromHours(1);
        var error = await Rig.Fails<GetTitleDataResult>((ok, fail) => rig.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));
        Assert.Equal("Request timed out", error.ErrorMessage);
    }
}
