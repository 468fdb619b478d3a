namespace Engine;

/// Preferences saved whole to one file in the data folder.
public sealed class FilePreferenceStore : IPreferenceStore
{
    public FilePreferenceStore(string path)
    {
        FilePath = path;
    }

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => throw new NotImplementedException();
    public void SetInt(string key, int value) => throw new NotImplementedException();
    public float GetFloat(string key, float defaultValue = 0f) => throw new NotImplementedException();
    public void SetFloat(string key, float value) => throw new NotImplementedException();
    public string GetString(string key, string defaultValue = "") => throw new NotImplementedException();
    public void SetString(string key, string value) => throw new NotImplementedException();
    public bool HasKey(string key) => throw new NotImplementedException();
    public void DeleteKey(string key) => throw new NotImplementedException();
    public void DeleteAll() => throw new NotImplementedException();
    public void Save() => throw new NotImplementedException();
}
