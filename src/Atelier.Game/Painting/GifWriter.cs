using Atelier.Engine;

namespace Atelier.Game.Painting;

/// <summary>
/// Writes an animated GIF a frame at a time straight into a stream, so that a long animation costs
/// two frames of memory, not all of them. Every frame uses one palette (made by median cut from the
/// picture the animation ends on, see <see cref="PaletteOf"/>); after the first, a frame holds only
/// the rectangle that changed, with the pixels inside it that did not change left transparent over
/// the frame before. The file loops for ever; browsers and image viewers play it as they find it.
/// </summary>
public sealed class GifWriter
{
    /// <summary>The palette index that stands for "as the frame before": no colour of the palette uses it.</summary>
    public const byte Keep = 255;

    /// <summary>At most this many colours; the last index is <see cref="Keep"/>.</summary>
    public const int Colours = 255;

    readonly Stream _out;
    readonly int _width, _height;
    readonly Color32[] _palette;
    // The palette index of every colour, by its top six bits a channel, found when first needed.
    readonly short[] _nearest = new short[64 * 64 * 64];
    byte[]? _previous;
    readonly byte[] _current;
    bool _finished;

    public int width => _width;
    public int height => _height;
    public int frames { get; private set; }

    /// <summary>Starts the file: its size, its <paramref name="palette"/> (at most <see cref="Colours"/>) and that it loops.</summary>
    public GifWriter(Stream output, int width, int height, IReadOnlyList<Color32> palette)
    {
        if (width is < 1 or > 65535 || height is < 1 or > 65535) throw new ArgumentOutOfRangeException(nameof(width), $"a GIF cannot be {width}×{height}");
        if (palette.Count is 0 or > Colours) throw new ArgumentException($"a palette of {palette.Count} colours", nameof(palette));
        _out = output;
        _width = width;
        _height = height;
        _palette = palette.ToArray();
        _current = new byte[width * height];
        Array.Fill(_nearest, (short)-1);

        Span<byte> header = stackalloc byte[13];
        "GIF89a"u8.CopyTo(header);
        WriteShort(header[6..], width);
        WriteShort(header[8..], height);
        // A global table of 256 entries, eight bits a channel.
        header[10] = 0xF7;
        header[11] = 0;
        header[12] = 0;
        _out.Write(header);
        Span<byte> table = stackalloc byte[256 * 3];
        table.Clear();
        for (var i = 0; i < _palette.Length; i++)
        {
            table[i * 3] = _palette[i].r;
            table[i * 3 + 1] = _palette[i].g;
            table[i * 3 + 2] = _palette[i].b;
        }
        _out.Write(table);
        // Loop for ever.
        _out.Write([0x21, 0xFF, 0x0B, .. "NETSCAPE2.0"u8, 0x03, 0x01, 0x00, 0x00, 0x00]);
    }

    /// <summary>
    /// Adds a frame shown for <paramref name="delayCentiseconds"/>: <paramref name="pixels"/> are
    /// the image's, <see cref="width"/> × <see cref="height"/>, row by row from the bottom, opaque.
    /// </summary>
    public void AddFrame(ReadOnlySpan<Color32> pixels, int delayCentiseconds)
    {
        if (_finished) throw new InvalidOperationException("the GIF is finished");
        if (pixels.Length != _width * _height) throw new ArgumentException($"a frame of {pixels.Length} pixels for a {_width}×{_height} GIF", nameof(pixels));
        // GIF rows go from the top.
        for (var y = 0; y < _height; y++)
        {
            var from = pixels.Slice((_height - 1 - y) * _width, _width);
            var to = _current.AsSpan(y * _width, _width);
            for (var x = 0; x < _width; x++) to[x] = IndexOf(from[x]);
        }

        int left = 0, top = 0, w = _width, h = _height;
        byte[] data;
        if (_previous is null)
        {
            data = _current;
            _previous = new byte[_current.Length];
        }
        else if (!Changed(out left, out top, out w, out h))
        {
            // Nothing changed: one kept pixel holds the frame's time.
            (left, top, w, h) = (0, 0, 1, 1);
            data = [Keep];
        }
        else
        {
            data = new byte[w * h];
            for (var y = 0; y < h; y++)
            {
                var row = (top + y) * _width + left;
                for (var x = 0; x < w; x++)
                {
                    var c = _current[row + x];
                    data[y * w + x] = c == _previous[row + x] ? Keep : c;
                }
            }
        }
        Array.Copy(_current, _previous, _current.Length);

        var delay = Math.Clamp(delayCentiseconds, 0, 65535);
        // Graphic control: leave the frame in place for the next, index 255 is transparent.
        _out.Write([0x21, 0xF9, 0x04, (1 << 2) | 1, (byte)delay, (byte)(delay >> 8), Keep, 0x00]);
        Span<byte> descriptor = stackalloc byte[10];
        descriptor[0] = 0x2C;
        WriteShort(descriptor[1..], left);
        WriteShort(descriptor[3..], top);
        WriteShort(descriptor[5..], w);
        WriteShort(descriptor[7..], h);
        descriptor[9] = 0;
        _out.Write(descriptor);
        Lzw.Write(_out, data);
        frames++;
    }

    /// <summary>Ends the file.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        _out.WriteByte(0x3B);
        _out.Flush();
    }

    /// <summary>The smallest rectangle holding every pixel that differs from the frame before.</summary>
    bool Changed(out int left, out int top, out int w, out int h)
    {
        int minX = _width, minY = _height, maxX = -1, maxY = -1;
        for (var y = 0; y < _height; y++)
        {
            var row = y * _width;
            var cur = _current.AsSpan(row, _width);
            var prev = _previous.AsSpan(row, _width);
            var first = cur.CommonPrefixLength(prev);
            if (first == _width) continue;
            var last = _width - 1;
            while (cur[last] == prev[last]) last--;
            minX = Math.Min(minX, first);
            maxX = Math.Max(maxX, last);
            if (minY == _height) minY = y;
            maxY = y;
        }
        (left, top, w, h) = (minX, minY, maxX - minX + 1, maxY - minY + 1);
        return maxY >= 0;
    }

    byte IndexOf(Color32 c)
    {
        var key = (c.r >> 2) << 12 | (c.g >> 2) << 6 | c.b >> 2;
        var found = _nearest[key];
        if (found >= 0) return (byte)found;
        // The middle of the six-bit cell, so that the answer is the same for every colour in it.
        int r = (c.r & 0xFC) | 2, g = (c.g & 0xFC) | 2, b = (c.b & 0xFC) | 2;
        var best = 0;
        var bestDistance = int.MaxValue;
        for (var i = 0; i < _palette.Length; i++)
        {
            var p = _palette[i];
            int dr = p.r - r, dg = p.g - g, db = p.b - b;
            var d = 2 * dr * dr + 4 * dg * dg + 3 * db * db;
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = i;
        }
        _nearest[key] = (short)best;
        return (byte)best;
    }

    static void WriteShort(Span<byte> at, int value)
    {
        at[0] = (byte)value;
        at[1] = (byte)(value >> 8);
    }

    /// <summary>
    /// At most <paramref name="count"/> colours that stand for <paramref name="pixels"/> (opaque):
    /// median cut over a histogram of five bits a channel, each colour the mean of the pixels it
    /// stands for, so a picture of few colours keeps them exactly.
    /// </summary>
    public static List<Color32> PaletteOf(ReadOnlySpan<Color32> pixels, int count = Colours)
    {
        var counts = new long[32 * 32 * 32];
        var sums = new long[32 * 32 * 32 * 3];
        foreach (var c in pixels)
        {
            var bin = (c.r >> 3) << 10 | (c.g >> 3) << 5 | c.b >> 3;
            counts[bin]++;
            sums[bin * 3] += c.r;
            sums[bin * 3 + 1] += c.g;
            sums[bin * 3 + 2] += c.b;
        }
        var boxes = new List<List<int>> { Enumerable.Range(0, counts.Length).Where(b => counts[b] > 0).ToList() };
        if (boxes[0].Count == 0) return [new Color32(255, 255, 255, 255)];

        static int Channel(int bin, int channel) => (bin >> (10 - 5 * channel)) & 31;
        (long Score, int Channel) Split(List<int> box)
        {
            if (box.Count < 2) return (0, 0);
            long population = 0;
            var widest = (Range: -1, Channel: 0);
            for (var ch = 0; ch < 3; ch++)
            {
                int lo = 31, hi = 0;
                foreach (var bin in box)
                {
                    var v = Channel(bin, ch);
                    lo = Math.Min(lo, v);
                    hi = Math.Max(hi, v);
                }
                if (hi - lo > widest.Range) widest = (hi - lo, ch);
            }
            foreach (var bin in box) population += counts[bin];
            return (population * (widest.Range + 1), widest.Channel);
        }

        while (boxes.Count < count)
        {
            var pick = -1;
            var best = (Score: 0L, Channel: 0);
            for (var i = 0; i < boxes.Count; i++)
            {
                var split = Split(boxes[i]);
                if (split.Score <= best.Score) continue;
                best = split;
                pick = i;
            }
            if (pick < 0) break;
            var box = boxes[pick];
            var ch = best.Channel;
            box.Sort((a, b) => Channel(a, ch).CompareTo(Channel(b, ch)));
            long total = 0, running = 0;
            foreach (var bin in box) total += counts[bin];
            var cut = 1;
            for (var i = 0; i < box.Count - 1; i++)
            {
                running += counts[box[i]];
                cut = i + 1;
                if (running * 2 >= total) break;
            }
            boxes[pick] = box.GetRange(0, cut);
            boxes.Add(box.GetRange(cut, box.Count - cut));
        }

        var palette = new List<Color32>(boxes.Count);
        foreach (var box in boxes)
        {
            long n = 0, r = 0, g = 0, b = 0;
            foreach (var bin in box)
            {
                n += counts[bin];
                r += sums[bin * 3];
                g += sums[bin * 3 + 1];
                b += sums[bin * 3 + 2];
            }
            palette.Add(new Color32((byte)((r + n / 2) / n), (byte)((g + n / 2) / n), (byte)((b + n / 2) / n), 255));
        }
        return palette;
    }

    /// <summary>GIF's variable-length LZW: eight-bit pixels, codes of 9 to 12 bits, in blocks of at most 255 bytes.</summary>
    static class Lzw
    {
        const int TableSize = 5003, MaxBits = 12, MaxCode = 1 << MaxBits;
        const int ClearCode = 256, EndCode = 257, FirstFree = 258, InitialBits = 9;

        public static void Write(Stream output, ReadOnlySpan<byte> data)
        {
            output.WriteByte(8);
            var sink = new BitSink(output);
            var keys = new int[TableSize];
            var codes = new int[TableSize];
            Array.Fill(keys, -1);
            var bits = InitialBits;
            var free = FirstFree;
            sink.Write(ClearCode, bits);

            int prefix = data[0];
            for (var k = 1; k < data.Length; k++)
            {
                int c = data[k];
                var key = (c << MaxBits) + prefix;
                // Open addressing with a second hash step, as the classic compressors do.
                var slot = (c << 4) ^ prefix;
                var found = false;
                if (keys[slot] == key) found = true;
                else if (keys[slot] >= 0)
                {
                    var step = slot == 0 ? 1 : TableSize - slot;
                    do
                    {
                        slot -= step;
                        if (slot < 0) slot += TableSize;
                        if (keys[slot] == key)
                        {
                            found = true;
                            break;
                        }
                    }
                    while (keys[slot] >= 0);
                }
                if (found)
                {
                    prefix = codes[slot];
                    continue;
                }
                sink.Write(prefix, bits);
                prefix = c;
                if (free < MaxCode)
                {
                    codes[slot] = free++;
                    keys[slot] = key;
                    // The reader, an entry behind, widens its codes once its table is full at this width.
                    if (free > (1 << bits) && bits < MaxBits) bits++;
                }
                else
                {
                    sink.Write(ClearCode, bits);
                    Array.Fill(keys, -1);
                    free = FirstFree;
                    bits = InitialBits;
                }
            }
            sink.Write(prefix, bits);
            sink.Write(EndCode, bits);
            sink.Close();
        }

        /// <summary>Codes packed from the lowest bit, handed out in sub-blocks.</summary>
        sealed class BitSink(Stream output)
        {
            readonly byte[] _block = new byte[256];
            int _filled;
            uint _bits;
            int _count;

            public void Write(int code, int width)
            {
                _bits |= (uint)code << _count;
                _count += width;
                while (_count >= 8)
                {
                    Put((byte)_bits);
                    _bits >>= 8;
                    _count -= 8;
                }
            }

            void Put(byte b)
            {
                _block[1 + _filled++] = b;
                if (_filled == 255) Flush();
            }

            void Flush()
            {
                if (_filled == 0) return;
                _block[0] = (byte)_filled;
                output.Write(_block, 0, _filled + 1);
                _filled = 0;
            }

            public void Close()
            {
                if (_count > 0) Put((byte)_bits);
                _bits = 0;
                _count = 0;
                Flush();
                output.WriteByte(0);
            }
        }
    }
}
