using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tolvo.Server.Protocol;

/// <summary>How payloads are written as JSON text, wherever they are written.</summary>
internal static class PayloadFormat
{
    /// <summary>
    /// Names travel as they are typed: the client reads a string field's raw JSON text, so an
    /// escaped "\u00e9" would show as such. Quotes, backslashes and control characters are still escaped.
    /// </summary>
    public static readonly JsonWriterOptions Options = new()
    {
        SkipValidation = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
