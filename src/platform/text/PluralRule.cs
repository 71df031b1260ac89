namespace SchoolBus.Platform.Text;

/// <summary>
/// A catalogue's Plural-Forms rule, the C expression over n that picks a form: numbers, n, parentheses,
/// ! * / % + - &lt; &gt; &lt;= &gt;= == != &amp;&amp; || and ?:. Parsed once into a tree and evaluated per count.
/// </summary>
public sealed class PluralRule
{
    private readonly Node root;

    private PluralRule(int forms, Node root)
    {
        Forms = forms;
        this.root = root;
    }

    /// <summary>English's rule: one form for 1, another for every other count.</summary>
    public static readonly PluralRule OneOther = Parse("nplurals=2; plural=(n != 1);");

    public int Forms { get; }

    /// <summary>The form for <paramref name="n"/>, always inside 0..Forms-1.</summary>
    public int FormFor(long n)
    {
        long form = root.Eval(Math.Abs(n));
        return form >= 0 && form < Forms ? (int)form : 0;
    }

    /// <summary>Reads "nplurals=N; plural=EXPR;".</summary>
    /// <exception cref="FormatException">The header is not of that form or the expression does not parse.</exception>
    public static PluralRule Parse(string header)
    {
        int count = -1;
        string? expression = null;
        foreach (var part in header.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            if (eq < 0) throw new FormatException($"'{part}' is not name=value");
            string name = part[..eq].Trim(), value = part[(eq + 1)..].Trim();
            if (name == "nplurals")
            {
                if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out count) || count is < 1 or > 6)
                    throw new FormatException($"nplurals '{value}' is not 1 to 6");
            }
            else if (name == "plural") expression = value;
        }
        if (count < 1 || expression == null) throw new FormatException("nplurals or plural is missing");
        var parser = new Parser(expression);
        var tree = parser.Ternary();
        parser.End();
        return new PluralRule(count, tree);
    }

    private abstract class Node
    {
        public abstract long Eval(long n);
    }

    private sealed class Count : Node
    {
        public override long Eval(long n) => n;
    }

    private sealed class Constant(long value) : Node
    {
        public override long Eval(long n) => value;
    }

    private sealed class Not(Node inner) : Node
    {
        public override long Eval(long n) => inner.Eval(n) == 0 ? 1 : 0;
    }

    private sealed class Choice(Node test, Node yes, Node no) : Node
    {
        public override long Eval(long n) => test.Eval(n) != 0 ? yes.Eval(n) : no.Eval(n);
    }

    private sealed class Binary(string op, Node left, Node right) : Node
    {
        public override long Eval(long n)
        {
            long a = left.Eval(n);
            if (op == "&&") return a != 0 && right.Eval(n) != 0 ? 1 : 0;
            if (op == "||") return a != 0 || right.Eval(n) != 0 ? 1 : 0;
            long b = right.Eval(n);
            return op switch
            {
                "==" => a == b ? 1 : 0,
                "!=" => a != b ? 1 : 0,
                "<" => a < b ? 1 : 0,
                ">" => a > b ? 1 : 0,
                "<=" => a <= b ? 1 : 0,
                ">=" => a >= b ? 1 : 0,
                "+" => a + b,
                "-" => a - b,
                "*" => a * b,
                "/" => b == 0 ? 0 : a / b,
                _ => b == 0 ? 0 : a % b,
            };
        }
    }

    private sealed class Parser(string text)
    {
        private static readonly string[][] Levels =
        [
            ["||"], ["&&"], ["==", "!="], ["<=", ">=", "<", ">"], ["+", "-"], ["*", "/", "%"],
        ];

        private int at;

        public Node Ternary()
        {
            var test = Level(0);
            if (!Take("?")) return test;
            var yes = Ternary();
            if (!Take(":")) throw Fail("':' expected");
            return new Choice(test, yes, Ternary());
        }

        public void End()
        {
            Skip();
            if (at < text.Length) throw Fail("unexpected text");
        }

        private Node Level(int level)
        {
            if (level == Levels.Length) return Unary();
            var left = Level(level + 1);
            while (true)
            {
                string? op = null;
                foreach (var candidate in Levels[level])
                {
                    if (Peek(candidate) && !(candidate is "<" or ">" && Peek(candidate + "=")))
                    {
                        op = candidate;
                        break;
                    }
                }
                if (op == null) return left;
                at += op.Length;
                left = new Binary(op, left, Level(level + 1));
            }
        }

        private Node Unary()
        {
            if (Peek("!") && !Peek("!=")) { at++; return new Not(Unary()); }
            if (Take("("))
            {
                var inner = Ternary();
                if (!Take(")")) throw Fail("')' expected");
                return inner;
            }
            Skip();
            if (at < text.Length && text[at] == 'n') { at++; return new Count(); }
            int start = at;
            while (at < text.Length && char.IsAsciiDigit(text[at])) at++;
            if (at == start || at - start > 9) throw Fail("a number or n expected");
            return new Constant(long.Parse(text.AsSpan(start, at - start), System.Globalization.CultureInfo.InvariantCulture));
        }

        private bool Peek(string token)
        {
            Skip();
            return string.CompareOrdinal(text, at, token, 0, token.Length) == 0;
        }

        private bool Take(string token)
        {
            if (!Peek(token)) return false;
            at += token.Length;
            return true;
        }

        private void Skip()
        {
            while (at < text.Length && char.IsWhiteSpace(text[at])) at++;
        }

        private FormatException Fail(string why) => new($"plural expression '{text}': {why} at {at}");
    }
}
