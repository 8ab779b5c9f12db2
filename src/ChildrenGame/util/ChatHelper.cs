using System.Text;
using System.Text.RegularExpressions;

namespace Playroom.Util;

/// <summary>Chat text clean-up.</summary>
public static class ChatHelper
{
    private static readonly Regex Surrogate = RegexMatchHelper.Create(@"\p{Cs}");

    /// <summary>
    /// Removes every UTF-16 surrogate code unit, so every character above U+FFFF (most emoji) goes whole;
    /// characters of the Basic Multilingual Plane stay.
    /// </summary>
    public static void ChatEmojiShield(string oldText, out string newText)
    {
        if (oldText == null)
        {
            newText = string.Empty;
            return;
        }

        try
        {
            newText = Surrogate.Replace(oldText, string.Empty);
        }
        catch (RegexMatchTimeoutException)
        {
            RegexMatchHelper.LogTimeout(nameof(ChatEmojiShield), oldText);
            newText = WithoutSurrogates(oldText);
        }
    }

    // The same result without the regex engine, for when it runs out of time.
    internal static string WithoutSurrogates(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsSurrogate(c))
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }
}
