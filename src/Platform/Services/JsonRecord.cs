using System.Text.Json;

namespace Touchline.Platform;

/// <summary>
/// Reads a JSON document into a record or class by its field and property names, matched exactly
/// (case-sensitive). Keys the type does not have are ignored; fields the document lacks keep their
/// defaults.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>
    /// Fills <paramref name="value"/> from <paramref name="text"/>. A bad document (not JSON, the
    /// wrong shape, a JSON null) returns false, writes one log line and gives a fresh default value
    /// (a new instance when the type has a parameterless constructor).
    /// </summary>
    public static bool TryRead<T>(string? text, out T value, DiagnosticLog? log = null)
    {
        string? problem;
        try
        {
            if (string.IsNullOrWhiteSpace(text))
            {
                problem = "the document is empty";
            }
            else
            {
                var read = JsonSerializer.Deserialize<T>(text, Options);
                if (read != null)
                {
                    value = read;
                    return true;
                }
                problem = "the document is null";
            }
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
        }
        catch (NotSupportedException ex)
        {
            problem = ex.Message;
        }
        log?.Write($"JSON document for {typeof(T).Name} could not be read: {problem}");
        value = Fallback<T>();
        return false;
    }

    private static T Fallback<T>()
    {
        var type = typeof(T);
        if (type.IsValueType) return default!;
        if (type.GetConstructor(Type.EmptyTypes) != null) return (T)Activator.CreateInstance(type)!;
        return default!;
    }
}
