/*
 * Checks what a finished download does to the local copy and to the texts in use. Serve sets the
 * answer, and Run starts a module and steps frames until its download settles, so assertions see
 * the final state. A second Run in one test plays the next launch, because the local copy file
 * remains between them.
 */
using System.Net;
using Engine;

namespace Services.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class LocalizationDownloadTests : IDisposable
{
    /// <summary>
    /// Each source gives "play" its own text, so the text read back names the source used. Only the
    /// published sheet has "quit".
    /// </summary>
    private const string Packed = "key\tEnglish\nplay\tPacked\n";
    private const string Local = "key\tEnglish\nplay\tLocal\n";
    private const string Published = "key\tEnglish\r\nplay\tPublished\r\nquit\tQuit\r\n";

    private readonly LocalizationRig _rig = new();

    public LocalizationDownloadTests() => _rig.Packed(Packed);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_published_sheet_becomes_the_local_copy_adds_missing_texts_now_and_wins_from_the_next_run()
    {
        Serve(HttpStatusCode.OK, Published);

        var manager = Run();

        Assert.Equal(new Uri(_rig.Config.publishedGoogleSheetUrl), _rig.Sheet.LastUrl);
        Assert.Equal(Published, File.ReadAllText(_rig.LocalCopyPath));
        // The packed "play" is already loaded and stays; the download only adds the missing
        // "quit".
        Assert.Equal(("Packed", "Quit"), (manager.GetText("play"), manager.GetText("quit")));
        // As many as in a first run whose download fails: taking the device language announces
        // once, and the added texts announce nothing more.
        Assert.Equal(1, _rig.LanguageChanges);

        // With the download now failing, "Published" can only come from the local copy.
        Serve(HttpStatusCode.NotFound, "");
        Assert.Equal("Published", Run().GetText("play"));
    }

    /// <summary>
    /// The bodies range from a web page and binary data to sheets cut short. In the Klingon and
    /// English case "Qapla" falls under Klingon, so English is named but gets no text. The last
    /// case has a good body, and its status alone must reject it.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "<!DOCTYPE html><html><body>Sign in</body></html>")]
    [InlineData(HttpStatusCode.OK, "key\tKlingon\nplay\tQapla\nquit\tQuit\n")]
    [InlineData(HttpStatusCode.OK, "")]
    [InlineData(HttpStatusCode.OK, "key\tEnglish\r\n")]
    [InlineData(HttpStatusCode.OK, "key\tEnglish\nplay\t\nquit\t\n")]
    [InlineData(HttpStatusCode.OK, "key\tKlingon\tEnglish\nplay\tQapla\n")]
    [InlineData(HttpStatusCode.OK, "key\tEngl")]
    [InlineData(HttpStatusCode.OK, "key\tEnglish\npl")]
    [InlineData(HttpStatusCode.OK, "\u0089PNG\r\n\u001a\n\0\0\0\rIHDR\0\0\u0001\0\tEnglish\0\u00ff\ufffd")]
    [InlineData(HttpStatusCode.InternalServerError, Published)]
    public void A_download_that_fails_or_holds_no_text_leaves_the_local_copy_and_the_texts(HttpStatusCode status, string body)
    {
        File.WriteAllText(_rig.LocalCopyPath, Local);
        Serve(status, body);

        var manager = Run();

        Assert.Equal(Local, File.ReadAllText(_rig.LocalCopyPath));
        // GetText returns the key itself when no text is found, so "quit" proves that nothing was
        // added.
        Assert.Equal(("Local", "quit"), (manager.GetText("play"), manager.GetText("quit")));
    }

    [Fact]
    public void A_broken_download_on_the_first_run_writes_no_local_copy_so_the_packed_sheet_still_serves()
    {
        Serve(HttpStatusCode.OK, "<html>quota exceeded</html>");

        Run();

        Assert.False(File.Exists(_rig.LocalCopyPath));
        Assert.Contains("Downloaded localization holds no text in a language it names; the local copy is kept", _rig.Lines(LogLevel.Warning));
        // Had the broken body been saved, this run would read it ahead of the packed sheet.
        Assert.Equal("Packed", Run().GetText("play"));
    }

    private void Serve(HttpStatusCode status, string body)
    {
        // The handler serves every run on this rig, so an answer holds until the next call.
        _rig.Sheet.Status = status;
        _rig.Sheet.Body = body;
    }

    private Ulvenca.Localization.LocalizationManager Run()
    {
        var manager = _rig.Start();
        _rig.FinishDownload(manager);
        return manager;
    }
}
