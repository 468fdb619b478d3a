namespace Ulvenca.Core;

public interface IWindowWithArgsAndResult<A, R> : IWindowWithResult<R>
{
    void Show(A args);

    void SetArgs(A args);
}
