using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.Logging;

namespace Playroom.Shell.Registries;

/// <summary>Stateless path and text helpers of the framework.</summary>
public static class MyTools
{
    private static readonly Regex Cjk = new("[\u4e00-\u9fa5]", RegexOptions.Compiled, TimeSpan.FromMilliseconds(250));
    private static readonly Regex AsciiAlnum = new("^[A-Za-z0-9]+$", RegexOptions.Compiled, TimeSpan.FromMilliseconds(250));

    private static readonly Ambient<string> Type = new(static () => string.Empty);

    public static string type { get => Type.Value; set => Type.Value = value; }

    static MyTools() => ProcessState.Register("MyTools.type", () => type = string.Empty);

    public static string DataPath => AppPaths.PersistentDataPath + "/" + "ravo" + "/";

    public static string GetPlatformFolder(object? target)
    {
        _ = target;
        return "Android";
    }

    /// <summary>The read-only packaged-content folder of the running platform (this build runs as Android).</summary>
    public static string AppContentPath() => "jar:file://" + AppPaths.AppDataPath + "!/assets/";

    /// <summary>Shortens a text to <paramref name="len"/> bytes of the default encoding, spaces shown as "*".</summary>
    public static string GetInLenghtString(string input, int len, bool isAdd)
    {
        try
        {
            var count = 0;
            var output = new StringBuilder();
            var chars = input.ToCharArray();
            for (var i = 0; i < chars.Length; i++)
            {
                var c = chars[i];
                var one = char.IsHighSurrogate(c) && i + 1 < chars.Length ? new string([c, chars[i + 1]]) : c.ToString();
                var candidate = count + Encoding.UTF8.GetByteCount(one);
                if (candidate > len && isAdd)
                {
                    return output + "...";
                }

                output.Append(one == " " ? "*" : one);
                if (one.Length == 2)
                {
                    i++;
                }

                count = candidate;
            }

            return output.ToString();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return "游客" + global::Playroom.Util.GameRandom.For("guest name").Next(10000000, 99999999);
        }
    }

    /// <summary>True when the text has a character that is neither a common CJK ideograph nor an ASCII letter or digit.</summary>
    public static bool GetStrHaveSpecialSymbol(string str)
    {
        foreach (var c in str)
        {
            var s = c.ToString();
            if (!Cjk.IsMatch(s) && !AsciiAlnum.IsMatch(s))
            {
                return true;
            }
        }

        return false;
    }
}
