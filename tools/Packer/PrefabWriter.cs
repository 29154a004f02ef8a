/*
 * Turns a PrefabNode tree into indented JSON text. ToJson opens one writer over a memory stream,
 * WriteNode recurses depth first through the children, and both WriteVec overloads send their
 * numbers through WriteNumbers and Num. Values that equal the reader's presumed default or are
 * unset are left out rather than written as null, so a missing property carries meaning. Property
 * order is fixed by the order of the calls, and components, fields and children keep the order of
 * their lists.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using MergeDefense.Engine.Assets;

namespace MergeDefense.Packer;

/// <summary>Writes a flattened tree as the flat document the game reads.</summary>
public static class PrefabWriter
{
    /// <summary>The tree below <paramref name="root"/> as JSON with fixed formatting: the same tree always gives the same text.</summary>
    public static string ToJson(PrefabNode root)
    {
        var ms = new MemoryStream();
        // The writer buffers its output, so this block has to end, and thereby flush, before the
        // newline is added and the stream's length is read.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            WriteNode(w, root);
        }

        ms.WriteByte((byte)'\n');
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // the length bounds the decoding.
        return System.Text.Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    private static void WriteNode(Utf8JsonWriter w, PrefabNode n)
    {
        w.WriteStartObject();
        w.WriteString("name", n.Name);
        // Only an inactive node gets the property; its absence means active.
        if (!n.Active)
        {
            w.WriteBoolean("active", false);
        }

        if (n.Tag.Length > 0)
        {
            w.WriteString("tag", n.Tag);
        }

        if (n.Use != null)
        {
            w.WriteString("use", n.Use);
        }

        // At most one of the two objects is written: a node with a Transform gets "transform" and
        // its Rect is not looked at.
        if (n.Transform is { } t)
        {
            w.WriteStartObject("transform");
            WriteVec(w, "position", t.Position);
            WriteVec(w, "rotation", t.Rotation);
            WriteVec(w, "scale", t.Scale);
            w.WriteEndObject();
        }
        else if (n.Rect is { } r)
        {
            w.WriteStartObject("rect");
            WriteVec(w, "anchorMin", r.AnchorMin);
            WriteVec(w, "anchorMax", r.AnchorMax);
            WriteVec(w, "pivot", r.Pivot);
            WriteVec(w, "position", r.Position);
            WriteVec(w, "size", r.Size);
            WriteVec(w, "rotation", r.Rotation);
            WriteVec(w, "scale", r.Scale);
            w.WriteEndObject();
        }

        if (n.Components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in n.Components)
            {
                w.WriteStartObject();
                w.WriteString("type", c.Type);
                foreach (var f in c.Fields)
                {
                    // Fields sit beside "type" in the same object, not in a nested one, and each
                    // value is copied as the JSON element it already is.
                    w.WritePropertyName(f.Name);
                    f.Value.WriteTo(w);
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
        }

        if (n.Children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var c in n.Children)
            {
                WriteNode(w, c);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    private static void WriteVec(Utf8JsonWriter w, string name, Vector2? v)
    {
        // A null vector writes nothing, not even its name, while a zero vector is written as [0,
        // 0].
        if (v is { } x)
        {
            WriteNumbers(w, name, [x.X, x.Y]);
        }
    }

    private static void WriteVec(Utf8JsonWriter w, string name, Vector3? v)
    {
        if (v is { } x)
        {
            WriteNumbers(w, name, [x.X, x.Y, x.Z]);
        }
    }

    private static void WriteNumbers(Utf8JsonWriter w, string name, ReadOnlySpan<float> numbers)
    {
        w.WriteStartArray(name);
        foreach (float f in numbers)
        {
            // The text goes in unquoted and the writer checks that it is valid JSON. Exponent
            // forms such as 1E-05 pass, but NaN or an infinity would throw.
            w.WriteRawValue(Num(f));
        }

        w.WriteEndArray();
    }

    // shortest text that reads back as the same float
    private static string Num(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
