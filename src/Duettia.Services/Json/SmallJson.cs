using System.Globalization;
using System.Text;

namespace Duettia.Services;

/// <summary>The text is not the JSON a small settings file should hold; the message says where and why.</summary>
public sealed class JsonReadException(string message) : FormatException(message);

/// <summary>A JSON number as it was written, read as a whole number on demand.</summary>
public readonly record struct JsonNumber(string Text)
{
    /// <summary>The number as a 32-bit integer; false for a fraction, an exponent or a value out of range.</summary>
    public bool TryGetInt32(out int value) =>
        IsWhole && int.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || Fail(out value);

    /// <summary>The number as an unsigned 32-bit integer; false for a negative one, a fraction or a value out of range.</summary>
    public bool TryGetUInt32(out uint value) =>
        IsWhole && uint.TryParse(Text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || Fail(out value);

    private bool IsWhole => Text.AsSpan().IndexOfAny('.', 'e', 'E') < 0;

    private static bool Fail<T>(out T value) where T : struct
    {
        value = default;
        return false;
    }
}

/// <summary>
/// Reads and writes the few small JSON files of the program (the window's place, the reminder plan)
/// without the general serialiser, whose library is large to map and compile for them. It reads
/// strict JSON (RFC 8259: no comments, no trailing commas, one value) into plain objects:
/// <see cref="Dictionary{TKey,TValue}"/> (an object, the last of repeated names wins),
/// <see cref="List{T}"/> (an array), <see cref="string"/>, <see cref="bool"/>,
/// <see cref="JsonNumber"/> and null. It writes the same kinds, indented by two spaces, with
/// <see cref="IEnumerable{T}"/> of name-value pairs for objects so their order is kept.
/// </summary>
public static class SmallJson
{
    /// <summary>Deeper nesting than this is refused rather than followed.</summary>
    public const int MaxDepth = 64;

    public static object? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var reader = new Reader(text);
        reader.SkipSpace();
        var value = reader.Value(0);
        reader.SkipSpace();
        if (!reader.AtEnd) throw reader.Error("more text after the value");
        return value;
    }

    private ref struct Reader(string text)
    {
        private readonly string _text = text;
        private int _at;

        public readonly bool AtEnd => _at >= _text.Length;

        public readonly JsonReadException Error(string what)
        {
            var line = 1;
            var column = 1;
            for (var i = 0; i < _at && i < _text.Length; i++)
            {
                if (_text[i] == '\n') { line++; column = 1; }
                else column++;
            }
            return new JsonReadException($"{what} at line {line}, column {column}");
        }

        public void SkipSpace()
        {
            while (_at < _text.Length && _text[_at] is ' ' or '\t' or '\n' or '\r') _at++;
        }

        public object? Value(int depth)
        {
            if (AtEnd) throw Error("the text ends where a value was expected");
            switch (_text[_at])
            {
                case '{': return Object(depth + 1);
                case '[': return Array(depth + 1);
                case '"': return String();
                case 't': Word("true"); return true;
                case 'f': Word("false"); return false;
                case 'n': Word("null"); return null;
                case '-' or (>= '0' and <= '9'): return Number();
                default: throw Error($"'{Printable(_text[_at])}' where a value was expected");
            }
        }

        private Dictionary<string, object?> Object(int depth)
        {
            if (depth > MaxDepth) throw Error("nested too deeply");
            _at++;
            var result = new Dictionary<string, object?>(StringComparer.Ordinal);
            SkipSpace();
            if (Peek('}')) { _at++; return result; }
            while (true)
            {
                SkipSpace();
                if (!Peek('"')) throw Error("a property name was expected");
                var name = String();
                SkipSpace();
                Expect(':');
                SkipSpace();
                result[name] = Value(depth);
                SkipSpace();
                if (Peek(',')) { _at++; continue; }
                Expect('}');
                return result;
            }
        }

        private List<object?> Array(int depth)
        {
            if (depth > MaxDepth) throw Error("nested too deeply");
            _at++;
            var result = new List<object?>();
            SkipSpace();
            if (Peek(']')) { _at++; return result; }
            while (true)
            {
                SkipSpace();
                result.Add(Value(depth));
                SkipSpace();
                if (Peek(',')) { _at++; continue; }
                Expect(']');
                return result;
            }
        }

        private string String()
        {
            _at++;
            var sb = new StringBuilder();
            while (true)
            {
                if (AtEnd) throw Error("a text is not closed");
                var c = _text[_at];
                if (c == '"') { _at++; break; }
                if (c < ' ') throw Error("a control character inside a text");
                if (c != '\\') { sb.Append(c); _at++; continue; }
                _at++;
                if (AtEnd) throw Error("a text is not closed");
                var e = _text[_at++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        if (_at + 4 > _text.Length || !ushort.TryParse(_text.AsSpan(_at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                        {
                            _at--;
                            throw Error("a \\u escape without four hex digits");
                        }
                        sb.Append((char)code);
                        _at += 4;
                        break;
                    default:
                        _at--;
                        throw Error($"the escape \\{Printable(e)}");
                }
            }
            var s = sb.ToString();
            for (var i = 0; i < s.Length; i++)
            {
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
                else if (char.IsSurrogate(s[i])) throw Error("a text with half of a surrogate pair");
            }
            return s;
        }

        private JsonNumber Number()
        {
            var start = _at;
            if (Peek('-')) _at++;
            if (Peek('0')) _at++;
            else if (!Digits()) throw Error("a number without digits");
            if (Peek('.'))
            {
                _at++;
                if (!Digits()) throw Error("a number without digits after its point");
            }
            if (Peek('e') || Peek('E'))
            {
                _at++;
                if (Peek('+') || Peek('-')) _at++;
                if (!Digits()) throw Error("a number without digits in its exponent");
            }
            return new JsonNumber(_text[start.._at]);
        }

        private bool Digits()
        {
            var start = _at;
            while (_at < _text.Length && char.IsAsciiDigit(_text[_at])) _at++;
            return _at > start;
        }

        private void Word(string word)
        {
            if (string.CompareOrdinal(_text, _at, word, 0, word.Length) != 0) throw Error("an unknown word where a value was expected");
            _at += word.Length;
        }

        private readonly bool Peek(char c) => _at < _text.Length && _text[_at] == c;

        private void Expect(char c)
        {
            if (!Peek(c)) throw Error(AtEnd ? $"the text ends where '{c}' was expected" : $"'{Printable(_text[_at])}' where '{c}' was expected");
            _at++;
        }

        private static string Printable(char c) => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString();
    }

    /// <summary>The value as indented JSON text (no line break at the end).</summary>
    public static string Write(object? value)
    {
        var sb = new StringBuilder();
        Write(sb, value, 0);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, object? value, int indent)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case string s: WriteString(sb, s); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case uint u: sb.Append(u.ToString(CultureInfo.InvariantCulture)); break;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); break;
            case JsonNumber n: sb.Append(n.Text); break;
            case IEnumerable<KeyValuePair<string, object?>> properties:
                WriteList(sb, '{', '}', properties, indent, static (sb, p, indent) =>
                {
                    WriteString(sb, p.Key);
                    sb.Append(": ");
                    Write(sb, p.Value, indent);
                });
                break;
            case IEnumerable<object?> items:
                WriteList(sb, '[', ']', items, indent, static (sb, item, indent) => Write(sb, item, indent));
                break;
            default: throw new ArgumentException($"A {value.GetType().Name} has no JSON form here.", nameof(value));
        }
    }

    private static void WriteList<T>(StringBuilder sb, char open, char close, IEnumerable<T> items, int indent, Action<StringBuilder, T, int> write)
    {
        sb.Append(open);
        var any = false;
        foreach (var item in items)
        {
            sb.Append(any ? ",\n" : "\n").Append(' ', (indent + 1) * 2);
            write(sb, item, indent + 1);
            any = true;
        }
        if (any) sb.Append('\n').Append(' ', indent * 2);
        sb.Append(close);
    }

    /// <summary>
    /// A text in quotes. Letters of every script stay as they are (the files stay readable); quotes,
    /// backslashes, control characters, the characters that matter in HTML and surrogates are escaped.
    /// </summary>
    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c) || c is '<' or '>' or '&' or '\'' or '+' or '`' or '\u2028' or '\u2029')
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
