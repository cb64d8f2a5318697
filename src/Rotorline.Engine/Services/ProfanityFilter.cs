namespace Rotorline.Engine;

/// <summary>Keeps offensive words out of what players write (a drone's nameplate).</summary>
public interface IProfanityFilter
{
    /// <summary><paramref name="text"/> with every offending word replaced by asterisks, one for each of its characters.</summary>
    string Filter(string text);
}

/// <summary>
/// A profanity filter from a local word list, one word a line ('#' starts a comment). Words match without regard
/// to case and to the usual look-alike spellings (0 for o, 1 for i, 3 for e, 4 for a, 5 and $ for s). A plain word
/// is refused only where it stands as a word of its own (between anything that is not a letter), so "ass" leaves
/// "Glass" and "cock" leaves "Cockpit" alone; a word written with a trailing '*' is refused wherever it appears,
/// also inside a longer word (names are written without spaces). Nothing leaves the machine.
/// </summary>
public sealed class WordListProfanityFilter : IProfanityFilter
{
    public const string WordsResource = "Config/ProfanityWords";

    private readonly Func<string?> _source;
    private List<string>? _anywhere;
    private HashSet<string>? _whole;

    /// <param name="wordList">The list's text; read the first time a text is filtered. Null (a missing list) refuses nothing, with one warning.</param>
    public WordListProfanityFilter(Func<string?> wordList)
    {
        _source = wordList;
    }

    public WordListProfanityFilter(string wordList)
        : this(() => wordList)
    {
    }

    /// <summary>How many words the list holds (reading it if need be).</summary>
    public int WordCount
    {
        get
        {
            EnsureRead();
            return _anywhere!.Count + _whole!.Count;
        }
    }

    public string Filter(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        EnsureRead();
        Span<char> plain = text.Length <= 256 ? stackalloc char[text.Length] : new char[text.Length];
        for (int i = 0; i < text.Length; i++) plain[i] = Plain(text[i]);
        char[]? result = null;

        foreach (var word in _anywhere!)
        {
            int from = 0;
            while (from <= plain.Length - word.Length)
            {
                int at = plain[from..].IndexOf(word.AsSpan(), StringComparison.Ordinal);
                if (at < 0) break;
                Mask(ref result, text, from + at, word.Length);
                from += at + 1;
            }
        }

        if (_whole!.Count > 0)
        {
            var lookup = _whole.GetAlternateLookup<ReadOnlySpan<char>>();
            int i = 0;
            while (i < plain.Length)
            {
                if (!char.IsLetter(plain[i]))
                {
                    i++;
                    continue;
                }
                int start = i;
                while (i < plain.Length && char.IsLetter(plain[i])) i++;
                if (lookup.Contains(plain[start..i])) Mask(ref result, text, start, i - start);
            }
        }
        return result == null ? text : new string(result);
    }

    private static void Mask(ref char[]? result, string text, int start, int length)
    {
        result ??= text.ToCharArray();
        for (int i = start; i < start + length; i++) result[i] = '*';
    }

    /// <summary>A character as the list is written: lower case, look-alike digits and signs read as the letters they stand for.</summary>
    public static char Plain(char c) => c switch
    {
        '0' => 'o',
        '1' => 'i',
        '3' => 'e',
        '4' => 'a',
        '5' or '$' => 's',
        _ => char.ToLowerInvariant(c),
    };

    private void EnsureRead()
    {
        if (_anywhere != null) return;
        _anywhere = new List<string>();
        _whole = new HashSet<string>(StringComparer.Ordinal);
        string? text = _source();
        if (text == null)
        {
            Log.Warning($"The word list '{WordsResource}' is missing: names are not checked for offensive words.");
            return;
        }
        foreach (var raw in text.Split('\n'))
        {
            int hash = raw.IndexOf('#', StringComparison.Ordinal);
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            bool anywhere = line.EndsWith('*');
            if (anywhere) line = line[..^1].TrimEnd();
            if (line.Length == 0) continue;
            var word = string.Create(line.Length, line, static (span, s) =>
            {
                for (int i = 0; i < s.Length; i++) span[i] = Plain(s[i]);
            });
            if (anywhere)
            {
                if (!_anywhere.Contains(word)) _anywhere.Add(word);
            }
            else
            {
                _whole.Add(word);
            }
        }
    }
}
