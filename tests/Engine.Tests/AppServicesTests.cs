/*
 * Exercises the application services: the device identifier kept in a data folder, advertising
 * identifier requests and opened addresses. Advertising answers travel through the static
 * WebRequestPump and arrive only when a test drains it, so the pump is reset before and after each
 * test.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class AppServicesTests : IDisposable
{
    /// <summary>
    /// Only a path: the folder is not created here, so Dispose must allow for a test that never
    /// made it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "engine-app-" + Guid.NewGuid().ToString("N"));

    public AppServicesTests() => WebRequestPump.Reset();

    public void Dispose()
    {
        WebRequestPump.Reset();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Device_identifier_is_stable_per_data_folder()
    {
        // Two levels of this path do not exist yet, so reading the identifier has to create them
        // before it can write its file.
        var folderA = Path.Combine(_root, "a", "not-yet-made");
        var folderB = Path.Combine(_root, "b");

        var first = new AppServices(folderA).DeviceUniqueIdentifier;
        // A second instance shares no memory with the first, so equal identifiers must come from
        // the file in the folder.
        var again = new AppServices(folderA).DeviceUniqueIdentifier;
        var other = new AppServices(folderB).DeviceUniqueIdentifier;

        Assert.False(string.IsNullOrWhiteSpace(first));
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Equal(first, File.ReadAllText(Path.Combine(folderA, AppServices.DeviceIdFileName)));
    }

    [Fact]
    public void Advertising_identifier_answers_at_a_frame_boundary()
    {
        var app = new AppServices(_root);
        var answers = new List<(string, bool, string)>();
        app.AdvertisingIdAnswer = AdvertisingIdAnswer.Id("ad-123", trackingEnabled: false);
        app.RequestAdvertisingIdentifier((id, tracking, error) => answers.Add((id, tracking, error)));
        // The answer is changed while the first request is still waiting. That request
        // nevertheless delivers "ad-123", so a request takes its answer when it is made, and only
        // the delivery waits for Drain.
        app.AdvertisingIdAnswer = AdvertisingIdAnswer.Failure("no play services");
        app.RequestAdvertisingIdentifier((id, tracking, error) => answers.Add((id, tracking, error)));

        Assert.Empty(answers);
        WebRequestPump.Drain();

        Assert.Equal([("ad-123", false, ""), ("", false, "no play services")], answers);
    }

    [Fact]
    public void Advertising_identifier_set_to_never_answer_stays_silent()
    {
        var app = new AppServices(_root) { AdvertisingIdAnswer = null };
        var answered = false;
        app.RequestAdvertisingIdentifier((_, _, _) => answered = true);

        for (var i = 0; i < 3; i++) WebRequestPump.Drain();

        Assert.False(answered);
        // The request is still counted, which tells a request left without an answer from one that
        // was never made.
        Assert.Equal(1, app.AdvertisingIdRequestCount);
    }

    [Fact]
    public void Open_url_is_recorded_and_announced()
    {
        var app = new AppServices(_root);
        var announced = new List<string>();
        app.UrlOpened += announced.Add;

        app.OpenUrl("https://example.test/a");
        app.OpenUrl("market://details?id=x");

        Assert.Equal(["https://example.test/a", "market://details?id=x"], app.OpenedUrls);
        // No Drain comes before this check: the event is raised within OpenUrl, in the order of
        // the calls.
        Assert.Equal(app.OpenedUrls, announced);
    }
}
