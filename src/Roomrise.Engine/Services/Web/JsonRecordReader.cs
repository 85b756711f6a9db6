using System.Text.Json;

namespace Roomrise.Engine.Services.Web;

/// <summary>
/// Fills a record from a JSON document by exact key names: public fields and settable properties whose
/// keys are in the document get their values, the others keep the values the record starts with, unknown
/// keys are skipped. Malformed input (bad syntax, a value of the wrong type) gives the parser's message
/// instead of an exception.
/// </summary>
public static class JsonRecordReader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 64,
    };

    public static bool TryRead<T>(string json, out T? record, out string? error) where T : class
    {
        bool ok = TryRead(json, typeof(T), out var r, out error);
        record = r as T;
        return ok;
    }

    public static bool TryRead(string json, Type type, out object? record, out string? error)
    {
        record = null;
        try
        {
            record = JsonSerializer.Deserialize(json ?? "", type, Options);
            if (record is null)
            {
                error = "The document holds null, not a record";
                return false;
            }
            error = null;
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        catch (NotSupportedException e)
        {
            error = e.Message;
            return false;
        }
    }
}
