using System.Data.Common;

namespace Dicemarch.Server.Storage;

/// <summary>A write waiting for the <see cref="GroupCommitWriter"/>; <see cref="Run"/> answers whether to keep its changes.</summary>
public sealed record PendingWrite(Func<DbConnection, DbTransaction, Task<bool>> Run, TaskCompletionSource Done);
