using Engine;
using Platform.Backend.Client;
using Wire.Models;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

// The cloud save: one save record per account in the user data "save_data".
public sealed partial class PlayfabAuthManager
{
    public IPromise UploadData(string key, string data)
    {
        var promise = Promise.Create();
        Action<string> fail = message =>
        {
            LogLine("data saving error: " + message);
            promise.Reject(new Exception(message));
        };
        try
        {
            Client.UpdateUserData(
                new UpdateUserDataRequest { Data = new Dictionary<string, string?> { [key] = data }, Permission = UserDataPermission.Public },
                MainThread.Deliver<UpdateUserDataResult>(reply =>
                {
                    LogLine("data saved: " + SafeJson.Of(reply));
                    promise.Resolve();
                }),
                MainThread.Deliver<BackendError>(error => fail(error.ErrorMessage)));
        }
        catch (Exception e)
        {
            fail(e.Message);
        }
        return promise;
    }

    public IPromise<string> GetData(string key)
    {
        var promise = Promise<string>.Create();
        Action<string> fail = message =>
        {
            LogLine("Cannot get data: " + message);
            promise.Reject(new Exception(message));
        };
        try
        {
            Client.GetUserData(new GetUserDataRequest { Keys = [key] },
                MainThread.Deliver<GetUserDataResult>(reply =>
                {
                    if (reply.Data != null && reply.Data.TryGetValue(key, out var record))
                    {
                        promise.Resolve(record.Value ?? "");
                        return;
                    }
                    LogLine("Cannot get data: " + key);
                    promise.Reject(new MissingCloudDataException(key));
                }),
                MainThread.Deliver<BackendError>(error => fail(error.ErrorMessage)));
        }
        catch (Exception e)
        {
            fail(e.Message);
        }
        return promise;
    }

    public IPromise<T> DownloadSaveData<T>()
    {
        var promise = Promise<T>.Create();
        DownloadSaveData(typeof(T))
            .Done(save => promise.Resolve((T)save))
            .Catch(e => promise.Reject(e));
        return promise;
    }

    public IPromise<ICloudSave> DownloadSaveData(Type type)
    {
        if (!type.GetInterfaces().Any(i => i.Name == nameof(ICloudSave)))
        {
            return Promise<ICloudSave>.Rejected(
                new Exception("PLAYFAB: Save file of type " + type.Name + " should implement IPlayfabCloudSave interface!"));
        }
        if (_profile == null) return Promise<ICloudSave>.Rejected(new Exception("PLAYFAB: Not logged in"));
        var promise = Promise<ICloudSave>.Create();
        GetData(SaveDataKey)
            .Done(value =>
            {
                if (string.IsNullOrEmpty(value))
                {
                    promise.Reject(new Exception("PLAYFAB: parse Playfab save data"));
                    return;
                }
                object? record;
                try
                {
                    record = JsonRecords.FromJson(value, type);
                }
                catch (Exception e)
                {
                    Engine.Log.Error("PLAYFAB: Cannot parse Playfab save data: " + value + " \n " + e.Message);
                    promise.Reject(e);
                    return;
                }
                if (record is ICloudSave save) promise.Resolve(save);
                else promise.Reject(new Exception("PLAYFAB: Cannot parse Playfab save data: " + value));
            })
            .Catch(e => promise.Reject(e));
        return promise;
    }

    public IPromise UploadSaveData<T>(T data)
    {
        if (!LoggedIn) return Promise.Rejected(new Exception("PLAYFAB: Not logged in"));
        return UploadData(SaveDataKey, JsonRecords.ToJson(data));
    }

    /// The local save; a fresh local save gives way to the cloud copy. Only an account without any
    /// cloud save gets the fresh one uploaded: a failed read (network, bad data) leaves the cloud as it is.
    public IPromise<T> GetSaveData<T>(Func<T> defaultSaveData)
    {
        var promise = Promise<T>.Create();
        var store = App.Serializator;
        var hasStore = EngineObject.IsPresent(store);
        var stored = hasStore && store!.Exists<T>();
        var local = stored ? store!.Deserialize<T>() : default;
        var isNew = !stored || local == null;
        if (isNew)
        {
            // An unreadable local record is no save to play with either.
            local = defaultSaveData();
            if (hasStore) store!.Serialize(local, true);
        }
        Login()
            .Done(result =>
            {
                if (result != CloudActionResult.Success || !isNew)
                {
                    promise.Resolve(local!);
                    return;
                }
                DownloadSaveData<T>()
                    .Done(cloud => promise.Resolve(cloud))
                    .Catch(e =>
                    {
                        if (e is MissingCloudDataException) UploadSaveData(local);
                        promise.Resolve(local!);
                    });
            })
            .Catch(_ => promise.Resolve(local!));
        return promise;
    }
}
