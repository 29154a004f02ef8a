/*
 * Walks the PNG's chunks, joins the IDAT data, inflates it and counts the distinct byte values.
 * The pixel filters are not undone, so the count is a rough measure of variety, not of colours.
 */
using System.IO.Compression;

namespace MergeDefense.Game.WindowTests;

/// <summary>Just enough PNG reading to tell a real picture from a blank one.</summary>
public static class PngCheck
{
    /// <summary>True when the decoded image data holds many different byte values (not one flat colour).</summary>
    public static bool IsVaried(byte[] png)
    {
        if (png.Length < 60 || png[1] != (byte)'P' || png[2] != (byte)'N' || png[3] != (byte)'G')
        {
            return false;
        }

        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= png.Length)
        {
            int len = (png[pos] << 24) | (png[pos + 1] << 16) | (png[pos + 2] << 8) | png[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            // A chunk takes 12 bytes besides its data: length, type and checksum, four each.
            if (len < 0 || pos + 12 + len > png.Length)
            {
                return false;
            }

            if (type == "IDAT")
            {
                // The IDAT chunks together form one zlib stream, so they are joined before
                // inflating.
                idat.Write(png, pos + 8, len);
            }

            pos += 12 + len;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var seen = new bool[256];
        int distinct = 0;
        var buf = new byte[65536];
        int n;
        while ((n = z.Read(buf, 0, buf.Length)) > 0)
        {
            for (int i = 0; i < n; i++)
            {
                if (!seen[buf[i]])
                {
                    seen[buf[i]] = true;
                    distinct++;
                }
            }
        }

        // An unfiltered flat RGB picture has at most four values, the filter byte and three
        // channels.
        return distinct > 40;
    }
}
