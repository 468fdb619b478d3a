using System.Collections.Concurrent;
using System.Text;
using Engine;

namespace Host.Pictures;

/// Draws, encodes and writes pictures and their dumps into a folder on threads of its own, so the
/// run goes on meanwhile: NAME.txt, then NAME.png, each under a name of its own until it is whole.
/// The first picture that cannot be written (a full disk) is told in one line; its files are
/// removed, so no cut picture is left, and every picture after it is dropped: the run goes on
/// without pictures.
internal sealed class PictureWriter : IDisposable
{
    /// Shots waiting for a writer (a look at the screen, light until drawn); a run that takes
    /// them faster waits for a place.
    private const int Waiting = 16;
    private const string Part = ".part";

    private readonly BlockingCollection<Job> _jobs = new(Waiting);
    private readonly Thread[] _writers;
    private readonly Action<string> _tell;
    private readonly Lock _gate = new();
    private readonly List<(int Order, string Name)> _written = new();
    private int _taken;
    private volatile string? _firstLost;

    public PictureWriter(string folder, Action<string> tell)
    {
        Folder = folder;
        _tell = tell;
        // Drawing and encoding a picture takes a few times as long as taking it: half the cores.
        _writers = new Thread[Math.Clamp(Environment.ProcessorCount / 2, 1, 6)];
        for (var i = 0; i < _writers.Length; i++)
        {
            _writers[i] = new Thread(Work) { IsBackground = true, Name = "picture writer " + (i + 1) };
            _writers[i].Start();
        }
    }

    public string Folder { get; }

    /// False once a picture could not be written.
    public bool Writing => _firstLost == null;

    /// The file of the first picture that could not be written; null while none.
    public string? FirstLost => _firstLost;

    /// Takes the shot over (it is disposed once written); false, the shot disposed, once pictures stopped.
    public bool Write(string name, ScreenShot shot)
    {
        if (!Writing)
        {
            shot.Dispose();
            return false;
        }
        _jobs.Add(new Job(_taken++, name, shot));
        return true;
    }

    /// Waits until every picture taken is on disk or given up; the names written, in the order taken.
    public IReadOnlyList<string> Finish()
    {
        if (!_jobs.IsAddingCompleted) _jobs.CompleteAdding();
        foreach (var writer in _writers) writer.Join();
        lock (_gate) return _written.OrderBy(w => w.Order).Select(w => w.Name).ToList();
    }

    private void Work()
    {
        foreach (var job in _jobs.GetConsumingEnumerable())
        {
            using var shot = job.Shot;
            if (!Writing) continue;
            var png = Path.Combine(Folder, job.Name + ".png");
            var dump = Path.Combine(Folder, job.Name + ".txt");
            try
            {
                // Each file under a name of its own until it is whole: a picture in the folder is never cut.
                Whole(dump, Encoding.UTF8.GetBytes(shot.Dump));
                Whole(png, shot.EncodePng());
                lock (_gate) _written.Add((job.Order, job.Name));
            }
            // A write past the file-size limit (EFBIG) comes as an argument error of the stream.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
            {
                Lost(png, dump, e, "cannot be written");
            }
            // A writer's thread that failed would take the whole run with it.
            catch (Exception e)
            {
                Lost(png, dump, e, "cannot be drawn");
            }
        }
    }

    private static void Whole(string path, byte[] bytes)
    {
        var part = path + Part;
        try
        {
            File.WriteAllBytes(part, bytes);
            File.Move(part, path, overwrite: true);
        }
        catch
        {
            Remove(part);
            throw;
        }
    }

    private static void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What cannot be removed stays; the failure that led here is told.
        }
    }

    private void Lost(string png, string dump, Exception e, string what)
    {
        Remove(png);
        Remove(dump);
        lock (_gate)
        {
            if (_firstLost != null) return;
            _firstLost = Path.GetFileName(png);
        }
        _tell($"pictures: {png} {what} ({e.Message.TrimEnd('.')}); no more pictures are taken");
    }

    public void Dispose()
    {
        Finish();
        _jobs.Dispose();
    }

    private sealed record Job(int Order, string Name, ScreenShot Shot);
}
