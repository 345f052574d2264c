namespace Wildstrike.Engine.Input;

/// <summary>
/// How the interface names the keys of a logical input as they are bound now ("J", "Space / GamepadSouth"):
/// the program points <see cref="Describe"/> at the player's bindings and bumps <see cref="Version"/> when
/// they change, so texts that name keys redraw.
/// </summary>
public static class InputPrompts
{
    static Func<string, string>? describe;

    /// <summary>Names the bindings of one logical input; unset, an input is named by itself.</summary>
    public static Func<string, string>? Describe
    {
        get => describe;
        set
        {
            describe = value;
            Version++;
        }
    }

    /// <summary>Changes whenever the bindings do.</summary>
    public static int Version { get; private set; }

    public static void Changed() => Version++;

    /// <summary>What to call <paramref name="input"/> on screen.</summary>
    public static string For(string input)
    {
        var text = describe?.Invoke(input);
        return string.IsNullOrEmpty(text) ? input.ToUpperInvariant() : text;
    }

    /// <summary>A text with each <c>{input}</c> replaced by its keys: "{a} attack" reads "J attack".</summary>
    public static string Fill(string template)
    {
        var sb = new System.Text.StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                sb.Append(template, i, template.Length - i);
                break;
            }
            sb.Append(template, i, open - i);
            sb.Append(For(template[(open + 1)..close]));
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>Back to naming inputs by themselves (tests).</summary>
    public static void Reset() => Describe = null;
}
