namespace Ulvenca.Core;

public interface IWindowWithResult<R> : IWindow
{
    IPromise<R> Result { get; }

    void CreateNewResultPromise();
}
