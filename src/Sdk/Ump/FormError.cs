/*
 * Carries a failure's code and text to consent callbacks, which get null on success.
 */
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Ump;

public sealed class FormError(int errorCode, string message)
{
    public int ErrorCode { get; } = errorCode;
    public string Message { get; } = message;
}
