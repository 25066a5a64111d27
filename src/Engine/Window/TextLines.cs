using System.Text;
using Raylib_cs;

namespace MiniGolf.Engine;

/// <summary>
/// The lines of the texts the window draws, kept from frame to frame: each text's lines as
/// null-terminated UTF-8 for raylib, and their widths for the last font, size and spacing they were
/// measured with. A text seen again (the same characters) costs a lookup; a new one is split and
/// converted once. The cache is emptied when it holds more than <see cref="Capacity"/> texts, so texts
/// that change every frame (a running clock) cannot make it grow without end.
/// </summary>
internal sealed unsafe class TextLines
{
    public const int Capacity = 1024;

    private readonly Dictionary<string, Block> _blocks = new(StringComparer.Ordinal);

    public int Count => _blocks.Count;

    public Block Get(string text)
    {
        if (_blocks.TryGetValue(text, out var block)) return block;
        if (_blocks.Count >= Capacity) _blocks.Clear();
        block = new Block(text);
        _blocks[text] = block;
        return block;
    }

    /// <summary>One text's lines.</summary>
    public sealed class Block
    {
        private readonly int[] _starts;
        private readonly float[] _widths;
        private uint _fontTexture;
        private int _size = -1;
        private float _spacing = float.NaN;

        public Block(string text)
        {
            int count = 1;
            foreach (var ch in text)
                if (ch == '\n') count++;
            _starts = new int[count];
            _widths = new float[count];
            // each line followed by a 0, in one array
            Utf8 = new byte[Encoding.UTF8.GetByteCount(text) + count];
            int at = 0, line = 0, from = 0;
            for (int i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '\n') continue;
                _starts[line++] = at;
                at += Encoding.UTF8.GetBytes(text.AsSpan(from, i - from), Utf8.AsSpan(at));
                Utf8[at++] = 0;
                from = i + 1;
            }
        }

        public byte[] Utf8 { get; }
        public int LineCount => _starts.Length;
        public int Start(int line) => _starts[line];

        /// <summary>The widest line for the font, size and spacing of the last <see cref="Widths"/>.</summary>
        public float BlockWidth { get; private set; }

        /// <summary>Each line's width in pixels, measured again only when the font, size or spacing changes.</summary>
        public ReadOnlySpan<float> Widths(Raylib_cs.Font font, int size, float spacing)
        {
            if (font.Texture.Id != _fontTexture || size != _size || spacing != _spacing)
            {
                _fontTexture = font.Texture.Id;
                _size = size;
                _spacing = spacing;
                BlockWidth = 0;
                fixed (byte* utf8 = Utf8)
                    for (int i = 0; i < _starts.Length; i++)
                    {
                        _widths[i] = Raylib.MeasureTextEx(font, (sbyte*)utf8 + _starts[i], size, spacing).X;
                        BlockWidth = MathF.Max(BlockWidth, _widths[i]);
                    }
            }
            return _widths;
        }
    }
}
