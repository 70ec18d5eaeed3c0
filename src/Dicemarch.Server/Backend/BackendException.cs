using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Backend;

/// <summary>A refused request: answered as an <see cref="ErrorResponse"/> with <see cref="Status"/>.</summary>
public sealed class BackendException(int status, string code, string message) : Exception(message)
{
    public int Status { get; } = status;

    /// <summary>One of <see cref="BackendErrorCodes"/>.</summary>
    public string Code { get; } = code;

    public static BackendException BadRequest(string message) => new(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidRequest, message);
}
