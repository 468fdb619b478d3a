/*
 * Drives an embedded backend inside the test process through its client, once for the random draws
 * and twice for how Settle treats a call still waiting. Connected and Run each make a temporary
 * folder, connect, name the title and log in; Connected then lends the live backend to a callback,
 * while Run spends a balance on rolls and returns their multipliers. The Settle tests disturb the
 * transport only after that login, so the login is answered normally.
 */
using System.Text.Json.Nodes;
using Backend.Local;
using Wire.Models;
using Platform.Backend.Transport;

namespace Host.Tests;

/// The backend the host embeds when no --backend is given.
[Collection(StaticStateCollection.Name)]
public sealed class EmbeddedBackendTests
{
    /// <summary>
    /// Serves as both the number of rolls and the credits granted: at a bet of 1, 24 credits pay
    /// for 24 rolls even if none wins.
    /// </summary>
    private const int Rolls = 24;

    [Fact]
    public async Task Slot_draws_are_unpredictable_without_a_seed_and_repeat_with_the_same_seed()
    {
        var unseeded = (await Run(null), await Run(null));
        var seeded = (await Run(5), await Run(5));

        Assert.NotEqual(unseeded.Item1, unseeded.Item2);
        Assert.Equal(seeded.Item1, seeded.Item2);
    }

    [Fact]
    public async Task A_fast_frame_waits_for_the_embedded_backends_answer_however_late_a_loaded_machine_makes_it()
    {
        await Connected(async backend =>
        {
            // Later than a fast frame waits for a backend at an address.
            backend.EmbeddedTransport!.Delay = TimeSpan.FromSeconds(2.5);
            var answered = Send(backend);

            backend.Settle();

            // Checked straight after Settle returns, with no await between, so the answer must
            // have arrived during that call.
            Assert.True(answered.IsCompleted);
            await answered;
        });
    }

    [Fact]
    public async Task A_stop_asked_for_ends_a_fast_frames_wait_for_an_embedded_answer_that_never_comes()
    {
        await Connected(backend =>
        {
            // Without this, the client could time out on its own, and the error callback would
            // complete the task that must stay open.
            backend.Client.Settings.RequestTimeout = Timeout.InfiniteTimeSpan;
            backend.EmbeddedTransport!.InjectFault(TransportFault.Timeout);
            var answered = Send(backend);

            backend.Settle(stopping: () => true);

            // The task is only inspected, since awaiting an answer that never comes would hang the
            // test.
            Assert.False(answered.IsCompleted);
            return Task.CompletedTask;
        });
    }

    // A call whose answer, result or error, completes the task.
    private static Task Send(HostBackend backend)
    {
        var answered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        backend.Client.GetTitleData(new GetTitleDataRequest { Keys = ["game_meta"] }, _ => answered.TrySetResult(), _ => answered.TrySetResult());
        return answered.Task;
    }

    /// The embedded backend of a fresh data folder, logged in.
    private static async Task Connected(Func<HostBackend, Task> use)
    {
        var data = Directory.CreateTempSubdirectory("host-backend-").FullName;
        try
        {
            // Declared inside the try, so the backend is disposed before the finally block deletes
            // the folder under it.
            using var backend = HostBackend.Connect(new HostOptions { DataPath = data, Seed = 1 }, BuildList.ResourcesFolder, TextWriter.Null);
            backend.Client.Settings.TitleId = "7F2A1";
            Assert.NotNull((await BackendCalls.Login(backend.Client, "device")).Result);
            await use(backend);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// A fresh data folder each run, as a first start on a device would have.
    private static async Task<List<float>> Run(int? seed)
    {
        var data = Directory.CreateTempSubdirectory("host-backend-").FullName;
        try
        {
            using var backend = HostBackend.Connect(new HostOptions { DataPath = data, Seed = seed }, BuildList.ResourcesFolder, TextWriter.Null);
            // The application's cloud login names its title; here the test does.
            backend.Client.Settings.TitleId = "7F2A1";
            var player = (await BackendCalls.Login(backend.Client, "device")).Result!.PlayFabId!;
            Assert.True(backend.Embedded!.TryChangeBalance(player, ServiceFunctions.CreditsCurrency, Rolls, out _));
            var multipliers = new List<float>();
            for (var i = 0; i < Rolls; i++)
            {
                // Each roll is awaited before the next, so the list keeps the order of the draws,
                // which the comparison of two runs relies on.
                var roll = await BackendCalls.Function(backend.Client, "RollSlotMachine", new JsonObject { ["bet"] = 1 });
                Assert.Equal(200, (int)roll["code"]!);
                multipliers.Add((float)roll["multiplier"]!);
            }
            return multipliers;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
