namespace Ulvenca.Core;

/// The links a promise carries for its pool's lock-free stacks.
internal interface IPooledPromise<TSelf> where TSelf : class
{
    TSelf? NextPooled { get; set; }

    /// How many promises the inbox held below and with this one when it was pushed.
    int PooledDepth { get; set; }
}
