using System.Text.Json;

namespace Velmora.Engine.Content;

/// <summary>Reads the content files of an assets folder, each parsed once and kept (content does not change while the game runs).</summary>
sealed class ContentSource
{
    const long MaxFileBytes = 16 * 1024 * 1024;
    static readonly JsonDocumentOptions options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    readonly Dictionary<string, JsonDocument> documents = new(StringComparer.Ordinal);

    public ContentSource(AssetFolder folder) => Folder = folder;

    public AssetFolder Folder { get; }

    /// <summary>The parsed file; a file that cannot be read or parsed raises a <see cref="ContentException"/>.</summary>
    public JsonElement Read(string fullPath)
    {
        if (documents.TryGetValue(fullPath, out var cached)) return cached.RootElement;
        var name = Folder.Relative(fullPath);
        byte[] bytes;
        try
        {
            var info = new FileInfo(fullPath);
            if (info.Length > MaxFileBytes) throw new ContentException(name, null, null, $"the file is larger than {MaxFileBytes / (1024 * 1024)} MB");
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (IOException e)
        {
            throw new ContentException(name, null, null, "the file cannot be read: " + e.Message, null, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ContentException(name, null, null, "the file cannot be read: " + e.Message, null, e);
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, options);
        }
        catch (JsonException e)
        {
            int? line = e.LineNumber is long l ? (int)l + 1 : null;
            throw new ContentException(name, null, null, "broken JSON: " + SyntaxProblem(e.Message), line, e);
        }
        documents[fullPath] = doc;
        return doc.RootElement;
    }

    /// <summary>The parser's explanation without its own position note (the message gives the line).</summary>
    static string SyntaxProblem(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return at > 0 ? message[..at].TrimEnd() : message;
    }
}
