namespace Engine;

/// A preference store whose saves go to disk on the thread pool: Save returns at once and the
/// file is written, synced and renamed into place meanwhile, so a frame never waits for the disk.
/// Saves asked for while one is being written are folded into one more, which writes the values
/// as they are when it starts. Flush waits until every save asked for so far has been written;
/// the world flushes when it is disposed, so a run that ends keeps everything it saved, and one
/// that is killed loses at most the saves of its last moments.
public sealed class BackgroundSaveStore(IPreferenceStore inner) : IPreferenceStore
{
    private readonly object _gate = new();
    private bool _writing;
    private bool _again;

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => inner.SetFloat(key, value);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();
    public IReadOnlyList<string> Unsaved => inner.Unsaved;

    public void Save()
    {
        lock (_gate)
        {
            if (_writing)
            {
                _again = true;
                return;
            }
            _writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Write(), null);
    }

    public void Flush()
    {
        lock (_gate)
        {
            while (_writing) Monitor.Wait(_gate);
        }
        inner.Flush();
    }

    private void Write()
    {
        while (true)
        {
            try
            {
                inner.Save();
            }
            catch (Exception e)
            {
                // The store reports what it can; anything else must not end the process from here.
                Log.Exception(e);
            }
            lock (_gate)
            {
                if (_again)
                {
                    _again = false;
                    continue;
                }
                _writing = false;
                Monitor.PulseAll(_gate);
                return;
            }
        }
    }
}
