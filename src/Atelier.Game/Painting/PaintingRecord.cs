using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;
using Atelier.Engine;

namespace Atelier.Game.Painting;

/// <summary>
/// How a picture was made, compactly, so that it can be played again: every stamp each stroke put
/// down (its centre, and for gradual tools the frame times it was painted in), with the stroke's
/// tool, brush size and colour, and every clear, in order. Undo takes the undone stroke out of the
/// record (its pixels are then exactly those of the picture before it, which replaying the rest
/// gives) and keeps it aside for redo, which puts it back; a continued game, whose canvas came back
/// from its 8-bit images, is marked so that a replay rounds its mirrors the same way. Replaying the
/// record on clean layers of the same size gives the picture pixel for pixel.
/// </summary>
/// <remarks>
/// Stored form (<see cref="ToBytes"/>): deflated, "ATL1", the picture's width and height, the tool
/// names, then the operations. A stroke is its tool, a flags byte (gradual, eraser stamp), its
/// size, its colour (four floats), its frames (for a gradual tool each with its frame time) and the
/// stamp centres as differences. All numbers are variable-length; a record is a few bytes a stamp.
/// Past <see cref="MaxBytes"/> the record keeps its first steps and stops growing: a timelapse then
/// ends on the finished picture itself, which is never lost.
/// </remarks>
public sealed class PaintingRecord
{
    public const int MaxBytes = 4 * 1024 * 1024;
    const uint Magic = 0x314C5441; // "ATL1"
    const byte OpStroke = 1, OpClear = 2, OpRound = 3;

    public int width { get; }
    public int height { get; }
    public IReadOnlyList<string> tools => _tools;

    /// <summary>The record reached <see cref="MaxBytes"/>: what was painted after it is not in it.</summary>
    public bool truncated { get; private set; }

    readonly List<string> _tools;
    // The operations, each a byte array: a stroke being painted is written into _stroke until it ends.
    readonly List<byte[]> _ops = new();
    // Where each undo step of the canvas begins among the operations (the press of its stroke).
    readonly List<int> _steps = new();
    // Undone steps, the next to redo last: the operations each took out.
    readonly List<List<byte[]>> _redo = new();
    long _size;

    MemoryStream? _stroke;
    int _strokeFrames;
    MemoryStream? _frame;
    int _frameStamps;
    int _lastX, _lastY;
    bool _gradual;

    public PaintingRecord(int width, int height, IEnumerable<string> tools)
    {
        this.width = width;
        this.height = height;
        _tools = tools.ToList();
    }

    /// <summary>Operations in the record (strokes, clears, roundings).</summary>
    public int operationCount => _ops.Count + (_stroke is null ? 0 : 1);

    /// <summary>Bytes the record holds in memory (before it is deflated to be kept).</summary>
    public long bytes => _size + (_stroke?.Length ?? 0) + (_frame?.Length ?? 0);

    // ---- what the canvas tells ----

    // The stroke under the finger: an undo, a redo or a clear in the middle of it ends its operation,
    // and its next stamps begin another with the same tool, size and colour.
    (string Tool, int Size, Color Colour, bool Gradual, bool EraserStamp)? _current;

    /// <summary>A touch: a new undo step, and a stroke of this tool, size and colour begins.</summary>
    public void BeginStroke(string tool, int size, Color colour, bool gradual, bool eraserStamp)
    {
        EndStroke();
        _steps.Add(_ops.Count);
        _current = (tool, size, colour, gradual, eraserStamp);
        Open();
    }

    void Open()
    {
        _redo.Clear();
        if (truncated || _current is not { } current) return;
        var (tool, size, colour, gradual, eraserStamp) = current;
        var index = _tools.IndexOf(tool);
        if (index < 0)
        {
            _tools.Add(tool);
            index = _tools.Count - 1;
        }
        _stroke = new MemoryStream();
        _stroke.WriteByte(OpStroke);
        WriteVar(_stroke, (uint)index);
        _stroke.WriteByte((byte)((gradual ? 1 : 0) | (eraserStamp ? 2 : 0)));
        WriteVar(_stroke, (uint)Math.Max(size, 0));
        Span<float> rgba = [colour.r, colour.g, colour.b, colour.a];
        _stroke.Write(MemoryMarshal.AsBytes(rgba));
        _strokeFrames = 0;
        _gradual = gradual;
        _lastX = _lastY = 0;
        _frame = null;
    }

    /// <summary>A stamp at the image position the stroke put it (its lower-left corner), in the frame of <paramref name="frameTime"/>.</summary>
    public void Stamp(int x, int y, float frameTime)
    {
        if (_stroke is null) Open();
        if (_stroke is null) return;
        if (_frame is null || _gradual && _frameTime != frameTime)
        {
            FlushFrame();
            _frame = new MemoryStream();
            _frameTime = frameTime;
            _frameStamps = 0;
        }
        WriteVar(_frame, ZigZag(x - _lastX));
        WriteVar(_frame, ZigZag(y - _lastY));
        _lastX = x;
        _lastY = y;
        _frameStamps++;
    }

    float _frameTime;

    /// <summary>A frame of the stroke is over (a gradual tool's next stamps belong to a new frame time).</summary>
    public void EndFrame()
    {
        if (_gradual) FlushFrame();
    }

    void FlushFrame()
    {
        if (_stroke is null || _frame is null) return;
        WriteVar(_stroke, (uint)_frameStamps);
        if (_gradual)
        {
            Span<float> time = [_frameTime];
            _stroke.Write(MemoryMarshal.AsBytes(time));
        }
        _frame.WriteTo(_stroke);
        _strokeFrames++;
        _frame = null;
    }

    /// <summary>The finger is lifted: the stroke is over.</summary>
    public void Release()
    {
        EndStroke();
        _current = null;
    }

    /// <summary>The stroke's operation is complete (its stamps so far).</summary>
    void EndStroke()
    {
        if (_stroke is null) return;
        FlushFrame();
        // Frames end with a count of zero stamps.
        WriteVar(_stroke, 0);
        Add(_stroke.ToArray());
        _stroke = null;
    }

    /// <summary>Every layer was cleared (within the current undo step).</summary>
    public void Clear()
    {
        EndStroke();
        _redo.Clear();
        Add([OpClear]);
    }

    /// <summary>The layers came back from their 8-bit images (a continued game): a replay rounds its mirrors there too.</summary>
    public void Round()
    {
        EndStroke();
        _redo.Clear();
        Add([OpRound]);
    }

    void Add(byte[] op)
    {
        if (truncated) return;
        if (_size + op.Length > MaxBytes)
        {
            truncated = true;
            return;
        }
        _ops.Add(op);
        _size += op.Length;
    }

    /// <summary>The last undo step was undone: its operations leave the record and wait for a redo.</summary>
    public void Undo()
    {
        EndStroke();
        if (_steps.Count == 0)
        {
            _redo.Add(new List<byte[]>());
            return;
        }
        var start = Math.Min(_steps[^1], _ops.Count);
        _steps.RemoveAt(_steps.Count - 1);
        var taken = _ops.GetRange(start, _ops.Count - start);
        _ops.RemoveRange(start, _ops.Count - start);
        foreach (var op in taken) _size -= op.Length;
        _redo.Add(taken);
    }

    /// <summary>The last undone step came back: its operations return to the record.</summary>
    public void Redo()
    {
        EndStroke();
        if (_redo.Count == 0) return;
        var back = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        _steps.Add(_ops.Count);
        foreach (var op in back) Add(op);
    }

    /// <summary>The redo step farthest from the picture was let go.</summary>
    public void RedoDropped()
    {
        if (_redo.Count > 0) _redo.RemoveAt(0);
    }

    /// <summary>The oldest undo step was let go: an undo can no longer reach before the next one.</summary>
    public void StepDropped()
    {
        if (_steps.Count > 0) _steps.RemoveAt(0);
    }

    /// <summary>The undo history was emptied: what no undo can reach any more is folded away (all before the last clear).</summary>
    public void HistoryCleared()
    {
        EndStroke();
        _steps.Clear();
        _redo.Clear();
        var last = _ops.FindLastIndex(op => op.Length == 1 && op[0] == OpClear);
        if (last < 0) return;
        // Everything up to a clear that no undo can take back leaves no trace in the picture.
        for (var i = 0; i <= last; i++) _size -= _ops[i].Length;
        _ops.RemoveRange(0, last + 1);
    }

    // ---- kept form ----

    /// <summary>The record as it is kept with a picture: deflated.</summary>
    public byte[] ToBytes()
    {
        EndStroke();
        using var raw = new MemoryStream();
        using (var deflate = new DeflateStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            using var body = new MemoryStream();
            Span<byte> magic = stackalloc byte[4];
            BitConverter.TryWriteBytes(magic, Magic);
            body.Write(magic);
            WriteVar(body, (uint)width);
            WriteVar(body, (uint)height);
            WriteVar(body, (uint)_tools.Count);
            foreach (var tool in _tools)
            {
                var name = System.Text.Encoding.UTF8.GetBytes(tool);
                WriteVar(body, (uint)name.Length);
                body.Write(name);
            }
            body.WriteByte((byte)(truncated ? 1 : 0));
            // Nothing before the last clear shows in the picture: a kept record starts after it.
            var last = _ops.FindLastIndex(op => op.Length == 1 && op[0] == OpClear);
            for (var i = last + 1; i < _ops.Count; i++) body.Write(_ops[i]);
            body.WriteTo(deflate);
        }
        return raw.ToArray();
    }

    /// <summary>Reads a kept record; null with the reason when the bytes are none.</summary>
    public static PaintingRecord? FromBytes(byte[] bytes, out string error)
    {
        error = "";
        try
        {
            using var input = new DeflateStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var body = new MemoryStream();
            // A record is small; a damaged one is not allowed to grow without end.
            var buffer = new byte[81920];
            int n;
            while ((n = input.Read(buffer)) > 0)
            {
                body.Write(buffer, 0, n);
                if (body.Length > MaxBytes + 1024 * 1024) throw new InvalidDataException("it is larger than any record");
            }
            var data = body.ToArray();
            var at = 0;
            if (data.Length < 4 || BitConverter.ToUInt32(data, 0) != Magic) throw new InvalidDataException("it is no record of a picture");
            at = 4;
            var w = (int)ReadVar(data, ref at);
            var h = (int)ReadVar(data, ref at);
            if (w is < 1 or > 16384 || h is < 1 or > 16384) throw new InvalidDataException($"its picture is {w}×{h}");
            var count = (int)ReadVar(data, ref at);
            if (count > 64) throw new InvalidDataException($"it names {count} tools");
            var tools = new List<string>();
            for (var i = 0; i < count; i++)
            {
                var length = (int)ReadVar(data, ref at);
                if (length > 256 || at + length > data.Length) throw new InvalidDataException("a tool's name is cut short");
                tools.Add(System.Text.Encoding.UTF8.GetString(data, at, length));
                at += length;
            }
            var record = new PaintingRecord(w, h, tools);
            if (at >= data.Length) throw new InvalidDataException("it is cut short");
            record.truncated = data[at++] != 0;
            while (at < data.Length)
            {
                var start = at;
                SkipOp(data, ref at, tools.Count);
                record._ops.Add(data[start..at]);
                record._size += at - start;
            }
            return record;
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            error = e.Message;
            return null;
        }
    }

    static void SkipOp(byte[] data, ref int at, int tools)
    {
        var op = data[at++];
        if (op is OpClear or OpRound) return;
        if (op != OpStroke) throw new InvalidDataException($"it holds an operation {op} of no known kind");
        if (ReadVar(data, ref at) >= tools) throw new InvalidDataException("a stroke names no tool of the record");
        var flags = data[at++];
        ReadVar(data, ref at);
        at += 16;
        while (true)
        {
            var stamps = ReadVar(data, ref at);
            if (stamps == 0) return;
            if ((flags & 1) != 0) at += 4;
            if (at > data.Length) throw new InvalidDataException("a stroke is cut short");
            for (var k = 0u; k < stamps; k++)
            {
                ReadVar(data, ref at);
                ReadVar(data, ref at);
            }
        }
    }

    // ---- replay ----

    /// <summary>One stroke of a record: what a replay needs to make its stamp and place it.</summary>
    public readonly record struct Stroke(string Tool, int Size, Color Colour, bool Gradual, bool EraserStamp);

    /// <summary>
    /// Walks the record: <paramref name="onStroke"/> for each stroke, <paramref name="onStamp"/>
    /// for each stamp with its lower-left corner and frame time, <paramref name="onClear"/> and
    /// <paramref name="onRound"/> for those.
    /// </summary>
    public void Walk(Action<Stroke> onStroke, Action<int, int, float> onStamp, Action onClear, Action onRound)
    {
        EndStroke();
        foreach (var op in _ops)
        {
            var at = 0;
            var kind = op[at++];
            if (kind == OpClear)
            {
                onClear();
                continue;
            }
            if (kind == OpRound)
            {
                onRound();
                continue;
            }
            var tool = _tools[(int)ReadVar(op, ref at)];
            var flags = op[at++];
            var size = (int)ReadVar(op, ref at);
            var rgba = MemoryMarshal.Cast<byte, float>(op.AsSpan(at, 16));
            at += 16;
            var stroke = new Stroke(tool, size, new Color(rgba[0], rgba[1], rgba[2], rgba[3]), (flags & 1) != 0, (flags & 2) != 0);
            onStroke(stroke);
            int x = 0, y = 0;
            while (true)
            {
                var stamps = ReadVar(op, ref at);
                if (stamps == 0) break;
                var time = 0f;
                if (stroke.Gradual)
                {
                    time = BitConverter.ToSingle(op, at);
                    at += 4;
                }
                for (var k = 0u; k < stamps; k++)
                {
                    x += UnZigZag(ReadVar(op, ref at));
                    y += UnZigZag(ReadVar(op, ref at));
                    onStamp(x, y, time);
                }
            }
        }
    }

    /// <summary>How many stamps a <see cref="Play"/> puts down, one step each (a timelapse spreads its time over them).</summary>
    public int StampCount()
    {
        var n = 0;
        // Play starts after the last clear, as the kept form does.
        Walk(_ => { }, (_, _, _) => n++, () => n = 0, () => { });
        return n;
    }

    /// <summary>A copy of the record as it is now, that later painting leaves alone (for a worker to read).</summary>
    public PaintingRecord Snapshot()
    {
        EndStroke();
        var copy = new PaintingRecord(width, height, _tools) { truncated = truncated };
        // Operations are never changed once written: the copy shares them.
        copy._ops.AddRange(_ops);
        copy._size = _size;
        return copy;
    }

    /// <summary>
    /// Plays the record onto <paramref name="board"/> (clean layers of the record's size and tools),
    /// a stamp at a time: each step of the enumeration is one stamp (or a clear) done. The stamp of
    /// a stroke comes from <paramref name="stampOf"/>, as the canvas makes it for the tool and size.
    /// </summary>
    public IEnumerable<int> Play(DrawingBoard board, Func<Stroke, Texture2D> stampOf)
    {
        EndStroke();
        var ops = _ops.ToArray();
        var last = Array.FindLastIndex(ops, op => op.Length == 1 && op[0] == OpClear);
        var done = 0;
        for (var o = last + 1; o < ops.Length; o++)
        {
            var op = ops[o];
            var at = 0;
            var kind = op[at++];
            if (kind == OpClear)
            {
                board.ClearPicture();
                yield return ++done;
                continue;
            }
            if (kind == OpRound)
            {
                foreach (var layer in board.drawingLayers)
                {
                    if (layer.targetTexture is { } image) layer.SetTargetTexture(image);
                }
                continue;
            }
            var tool = _tools[(int)ReadVar(op, ref at)];
            var flags = op[at++];
            var size = (int)ReadVar(op, ref at);
            var colour = new Color(BitConverter.ToSingle(op, at), BitConverter.ToSingle(op, at + 4), BitConverter.ToSingle(op, at + 8), BitConverter.ToSingle(op, at + 12));
            at += 16;
            var stroke = new Stroke(tool, size, colour, (flags & 1) != 0, (flags & 2) != 0);
            board.drawingBrush.toolname = tool;
            board.drawingBrush.size = size;
            board.drawingBrush.SetTexture(stampOf(stroke));
            board.drawColor = colour;
            board.spray = stroke.Gradual;
            int x = 0, y = 0;
            while (true)
            {
                var stamps = ReadVar(op, ref at);
                if (stamps == 0) break;
                var time = 0f;
                if (stroke.Gradual)
                {
                    time = BitConverter.ToSingle(op, at);
                    at += 4;
                }
                for (var k = 0u; k < stamps; k++)
                {
                    x += UnZigZag(ReadVar(op, ref at));
                    y += UnZigZag(ReadVar(op, ref at));
                    board.StampAt(x, y, time);
                    yield return ++done;
                }
            }
        }
        foreach (var layer in board.drawingLayers) layer.ApplyTexture();
    }

    /// <summary>Clean layers for a replay of this record: its size, its tools in order, no undo memory.</summary>
    public DrawingBoard NewBoard()
    {
        var board = new DrawingBoard(width, height, new DrawingHistory(0));
        foreach (var tool in _tools) board.CreateDrawingLayer(tool);
        return board;
    }

    /// <summary>The whole record played onto new layers: the picture it made.</summary>
    public DrawingBoard Replay(Func<Stroke, Texture2D> stampOf)
    {
        var board = NewBoard();
        foreach (var _ in Play(board, stampOf)) { }
        return board;
    }

    // ---- numbers ----

    static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

    static void WriteVar(Stream s, uint v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    static uint ReadVar(byte[] data, ref int at)
    {
        uint v = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = data[at++];
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new InvalidDataException("a number runs on past its end");
    }
}
