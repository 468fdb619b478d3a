/*
 * Checks what the notification centre stores in notifications.json, how it takes an oversized,
 * damaged or partial file, and when a notification that comes due is reported. Tests steer time
 * through _now, which the centre's clock reads, and frames through the rig's Step. A second centre
 * built over the same data folder plays a later run of the application, so the persistence tests
 * act on one centre and compare what another one reads. Registering and sending work without
 * Initialize; the tests about due notifications call it before stepping frames.
 */
using Engine;
using Platform.Notifications;

namespace Platform.Tests.Plugins;

[Collection(StaticStateCollection.Name)]
public sealed class NotificationCentreTests : IDisposable
{
    private static readonly DateTime Start = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Local);

    private readonly PluginRig _world = new();
    /// <summary>
    /// The clock given to a centre captures this field, so assigning it moves the time of centres
    /// that already exist.
    /// </summary>
    private DateTime _now = Start;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Passing openedFrom plays a start by tapping the notification with that id; null is an
    /// ordinary start.
    /// </summary>
    private NotificationCentre Centre(int? openedFrom = null) =>
        new(new NotificationCentreOptions { Clock = () => _now, OpenedFromId = openedFrom });

    /// <summary>
    /// Notifications compare by value, so a second call with the same arguments serves as the
    /// expected value.
    /// </summary>
    private static LocalNotification At(DateTime fireTime, string title = "t") => new() { Title = title, FireTime = fireTime, IntentData = "type:x" };

    [Fact]
    public void Channels_notifications_and_the_next_id_are_kept_in_the_data_folder_across_runs()
    {
        var first = Centre();
        first.RegisterChannel(new LocalNotificationChannel("main", "Old", "d", ChannelImportance.Low));
        // Registering an id again replaces the earlier channel, so the later run must see one
        // channel, named Main.
        first.RegisterChannel(new LocalNotificationChannel("main", "Main", "d", ChannelImportance.High));
        Assert.Equal([1, 2], new[] { first.SendNotification(At(Start.AddHours(1)), "main"), first.SendNotification(At(Start.AddHours(2)), "main") });

        var second = Centre();

        Assert.True(File.Exists(Path.Combine(_world.DataPath, "notifications.json")));
        Assert.Equal([new LocalNotificationChannel("main", "Main", "d", ChannelImportance.High)], second.Channels);
        Assert.Equal([new NotificationIntent(1, "main", At(Start.AddHours(1))), new NotificationIntent(2, "main", At(Start.AddHours(2)))], second.Scheduled);
        // Ids 1 and 2 were given out by the earlier centre, so the stored counter must continue
        // with 3.
        Assert.Equal(3, second.SendNotification(At(Start), "main"));
    }

    [Fact]
    public void A_file_larger_than_the_centre_ever_writes_is_moved_aside_unread_told_once_and_the_centre_starts_empty()
    {
        var path = Path.Combine(_world.DataPath, "notifications.json");
        const long size = NotificationCentre.MaxFileBytes + 1;
        using (var file = File.Create(path)) file.SetLength(size);

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        // Construction and the first read both fall inside the measured stretch, so loading is
        // counted at whichever point it happens.
        var centre = Centre();
        Assert.Empty(centre.Channels);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // A buffer for the whole file would take more than MaxFileBytes, so staying under half of
        // that shows the content was not loaded.
        Assert.InRange(allocated, 0, NotificationCentre.MaxFileBytes / 2);
        var aside = Assert.Single(Directory.GetFiles(_world.DataPath, "notifications.json.damaged-*"));
        Assert.Equal(size, new FileInfo(aside).Length);
        Assert.Equal($"NotificationCentre: {path} is damaged ({size} bytes, more than the {NotificationCentre.MaxFileBytes} bytes it may hold); " +
                     $"kept as '{aside}', starting empty", Assert.Single(_world.Log.Texts(LogLevel.Warning)));
        Assert.Equal(1, centre.SendNotification(At(Start.AddHours(1)), "main"));
        // Once the large file is moved aside its path is free, and sending writes a new file
        // there.
        Assert.True(File.Exists(path));
    }

    // The file of an earlier run, as that run wrote it.
    private const string StoredFile = """
        {
          "NextId": 2,
          "Channels": [
            {
              "Id": "main",
              "Name": "Main",
              "Description": "d \u0026 \u003Cb\u003E",
              "Importance": 4
            }
          ],
          "Notifications": [
            {
              "Id": 1,
              "Channel": "main",
              "Notification": {
                "Title": "t",
                "Text": "",
                "FireTime": "2025-03-01T13:00:00",
                "SmallIcon": null,
                "LargeIcon": "big",
                "IntentData": "type:x"
              },
              "Displayed": false
            }
          ]
        }
        """;

    [Fact]
    public void The_file_keeps_its_form_and_a_file_of_an_earlier_run_reads()
    {
        var path = Path.Combine(_world.DataPath, "notifications.json");
        // A time without a zone, so the text is the same on every machine.
        var notification = At(new DateTime(2025, 3, 1, 13, 0, 0)) with { LargeIcon = "big" };
        var first = Centre();
        // The ampersand and angle brackets are stored as Unicode escapes and High as the number 4,
        // so this channel pins the encoding as well as the layout.
        first.RegisterChannel(new LocalNotificationChannel("main", "Main", "d & <b>", ChannelImportance.High));
        first.SendNotification(notification, "main");

        // Line endings are evened out on both sides, since the literal takes them from the source
        // file.
        Assert.Equal(StoredFile.ReplaceLineEndings("\n"), File.ReadAllText(path).ReplaceLineEndings("\n"));

        File.WriteAllText(path, StoredFile);
        var second = Centre();
        Assert.Equal([new LocalNotificationChannel("main", "Main", "d & <b>", ChannelImportance.High)], second.Channels);
        Assert.Equal([new NotificationIntent(1, "main", notification)], second.Scheduled);
        Assert.Equal(2, second.SendNotification(At(Start), "main"));
    }

    /// <summary>
    /// Notification 1 is displayed and 2 is scheduled when the cancelling starts; the array holds
    /// the ids that must be left. Id 7 belongs to neither, so cancelling it removes nothing.
    /// </summary>
    [Theory]
    [InlineData("displayed", new[] { 2 })]
    [InlineData("scheduled", new[] { 1 })]
    [InlineData("all", new int[0])]
    [InlineData("id 2", new[] { 1 })]
    [InlineData("id 7", new[] { 1, 2 })]
    public void Cancelling_removes_displayed_scheduled_all_or_one(string what, int[] left)
    {
        var earlier = Centre();
        earlier.SendNotification(At(Start.AddMinutes(-5)), "main");
        earlier.SendNotification(At(Start.AddMinutes(5)), "main");
        var centre = Centre();
        // Initialize sorts the stored notifications by the clock: the one due five minutes ago
        // counts as displayed, the one due in five minutes stays scheduled.
        centre.Initialize();
        Assert.Equal([1], centre.Displayed.Select(n => n.Id));

        switch (what)
        {
            case "displayed": centre.CancelAllDisplayedNotifications(); break;
            case "scheduled": centre.CancelAllScheduledNotifications(); break;
            case "all": centre.CancelAllNotifications(); break;
            // Drops the three characters "id " and parses the rest, so "id 2" cancels notification
            // 2.
            default: centre.CancelNotification(int.Parse(what[3..])); break;
        }

        Assert.Equal(left, centre.Displayed.Concat(centre.Scheduled).Select(n => n.Id).Order());
        // New centres read the file, so the cancelling must have been saved and not just applied
        // in memory. Both lists are joined, so it does not matter which of them an id is in.
        Assert.Equal(left, Centre().Displayed.Concat(Centre().Scheduled).Select(n => n.Id).Order());
    }

    [Fact]
    public void A_notification_that_comes_due_while_running_is_received_once_on_a_frame_and_a_failing_handler_spares_the_next()
    {
        var centre = Centre();
        centre.Initialize();
        var received = new List<NotificationIntent>();
        // The failing handler is subscribed first on purpose: a plain multicast call would stop at
        // its exception and the second handler would get nothing.
        centre.NotificationReceived += _ => throw new InvalidOperationException("handler fault");
        centre.NotificationReceived += received.Add;
        var id = centre.SendNotification(At(Start.AddSeconds(10), "come back"), "main");

        // One step before the measurement keeps one-off allocations of the first frame out of the
        // count.
        _world.Step();
        // The frames before it is due look without allocating.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) _world.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(received);
        // Now equals the fire time exactly, so a notification is due at its moment and not just
        // after it.
        _now = Start.AddSeconds(10);
        _world.Step();
        // The second frame at the same time must not raise it again.
        _world.Step();

        Assert.Equal([new NotificationIntent(id, "main", At(Start.AddSeconds(10), "come back"))], received);
        Assert.Equal([id], centre.Displayed.Select(n => n.Id));
        Assert.Contains("handler fault", Assert.Single(_world.Log.Texts(LogLevel.Exception)));
    }

    [Fact]
    public void The_notification_that_opened_the_application_is_its_last_intent_and_what_came_due_meanwhile_raises_nothing()
    {
        var earlier = Centre();
        // Already an hour past when sent, but this centre is neither initialised nor stepped, so
        // it is left in the file for the next one.
        var tapped = earlier.SendNotification(At(Start.AddHours(-1), "tapped"), "main");
        var received = 0;

        var opened = Centre(openedFrom: tapped);
        // Subscribed before Initialize, so an event raised there would be counted as well as one
        // on the frame.
        opened.NotificationReceived += _ => received++;
        opened.Initialize();
        _world.Step();

        Assert.Equal(new NotificationIntent(tapped, "main", At(Start.AddHours(-1), "tapped")), opened.GetLastNotificationIntent());
        Assert.Equal(0, received);
        // No stored notification has id 99, so there is no last intent to give.
        var normal = Centre(openedFrom: 99);
        normal.Initialize();
        Assert.Null(normal.GetLastNotificationIntent());
    }

    [Fact]
    public void A_file_with_members_missing_or_unknown_reads_with_the_defaults()
    {
        File.WriteAllText(Path.Combine(_world.DataPath, "notifications.json"),
            """{"Later": true, "Channels": [{"Id": "main"}], "Notifications": [{"Id": 4, "Notification": {"Title": null}}]}""");

        var centre = Centre();

        // Members absent from a channel take the defaults of their types: null texts and
        // importance None. A notification without a channel gets an empty one instead, as the next
        // check shows.
        Assert.Equal([new LocalNotificationChannel("main", null!, null!, ChannelImportance.None)], centre.Channels);
        Assert.Equal([new NotificationIntent(4, "", new LocalNotification { Title = null! })], centre.Scheduled);
        // NextId is absent as well, so numbering starts at 1.
        Assert.Equal(1, centre.SendNotification(At(Start), "main"));
        Assert.Empty(_world.Log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// The cases run from broken JSON through a wrong root to single members of the wrong type,
    /// such as a fraction for an id or an enum name where a number is stored. One bad member gives
    /// up the whole file, not just its entry.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[]")]
    [InlineData("""{"NextId": "seven"}""")]
    [InlineData("""{"NextId": 1.5}""")]
    [InlineData("""{"Channels": 5}""")]
    [InlineData("""{"Channels": [{"Id": "main", "Importance": "High"}]}""")]
    [InlineData("""{"Notifications": [{"Id": 1, "Notification": {"FireTime": "tomorrow"}}]}""")]
    public void A_damaged_file_is_a_warning_and_an_empty_centre(string text)
    {
        File.WriteAllText(Path.Combine(_world.DataPath, "notifications.json"), text);

        var centre = Centre();

        Assert.Empty(centre.Scheduled);
        Assert.Equal(1, centre.SendNotification(At(Start), "main"));
        // Reading and then sending must not repeat the warning.
        Assert.Single(_world.Log.Texts(LogLevel.Warning));
    }
}
