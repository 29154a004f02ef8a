/*
 * Turns a JSON path from an error into a place in the source text by streaming the tokens and
 * rebuilding the path of each one until it equals the wanted path. A stack of frames, one per open
 * object or array, holds what is needed to name the next token. Position then converts the
 * matching token's byte offset into a line and column. Diagnostics calls this when an error has a
 * path but no line.
 */
using System.Text.Json;

namespace MergeDefense.Packer;

/// <summary>Finds the line and column of a JSON path ("children[0].rect.size") in a document, so errors point into the file.</summary>
public static class JsonLocator
{
    /// <summary>
    /// As lenient as the parser in PackContext, so comments and trailing commas do not end the
    /// search early.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>The 1-based line and column of the member or element at <paramref name="path"/>; (0, 0) when it is not there.</summary>
    public static (int Line, int Column) Locate(byte[] utf8, string path)
    {
        var stack = new List<Frame>();
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        {
                            var top = stack[^1];
                            top.Pending = reader.GetString();
                            if (Join(top.Path, top.Pending!) == path)
                            {
                                // A member is located at its name, not its value.
                                return Position(utf8, (int)reader.TokenStartIndex);
                            }

                            break;
                        }

                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.RemoveAt(stack.Count - 1);
                        break;
                    default:
                        {
                            string at = string.Empty;
                            if (stack.Count > 0)
                            {
                                var top = stack[^1];
                                // Taking an element advances the index, so elements of "children"
                                // become "children[0]", "children[1]" and so on.
                                at = top.IsArray ? top.Path + "[" + top.Index++ + "]" : Join(top.Path, top.Pending ?? string.Empty);
                            }

                            if (at == path)
                            {
                                return Position(utf8, (int)reader.TokenStartIndex);
                            }

                            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                            {
                                stack.Add(new Frame { Path = at, IsArray = reader.TokenType == JsonTokenType.StartArray });
                            }

                            break;
                        }
                }
            }
        }
        catch (JsonException)
        {
        }

        // Reached when no token has the path or the text breaks before it; Diagnostics then shows
        // only the file name.
        return (0, 0);
    }

    /// <summary>The 1-based line and column (in characters) of a byte offset.</summary>
    public static (int Line, int Column) Position(byte[] utf8, int offset)
    {
        int line = 1, col = 1;
        for (int i = 0; i < offset && i < utf8.Length; i++)
        {
            if (utf8[i] == (byte)'\n')
            {
                line++;
                col = 1;
            }
            else if ((utf8[i] & 0xC0) != 0x80)
            {
                // UTF-8 continuation bytes are not counted, so a two-byte letter moves the column
                // by one.
                col++;
            }
        }

        return (line, col);
    }

    private static string Join(string path, string member) => path.Length == 0 ? member : path + "." + member;

    /// <summary>
    /// A class, so changing Index or Pending through a local changes the frame on the stack.
    /// </summary>
    private sealed class Frame
    {
        public string Path = string.Empty;
        public bool IsArray;
        public int Index;
        public string? Pending;
    }
}
