using Playroom.Games.Content;
using Engine.Logging;
using Engine.Rendering;

namespace Playroom.Games.Encyclopaedia;

/// <summary>
/// The pictures of the encyclopaedia screen, fetched through the content loader and its picture cache: the entry on
/// show and, fetched ahead, the next one, so "next" shows text and picture together. Only those two are held; a
/// picture that did not come is not asked for again while the screen lives (the loader has logged why).
/// </summary>
internal sealed class EntryPictures(Encyclopaedia screen)
{
    /// <summary>Longest picture name taken from a record.</summary>
    public const int MaxNameLength = 64;

    private readonly Dictionary<string, Texture2D> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private readonly HashSet<string> failed = new(StringComparer.Ordinal);
    private readonly HashSet<string> refused = new(StringComparer.Ordinal);
    private string? showing;
    private string? ahead;

    /// <summary>Start of the warning for a record whose picture name cannot be a file of the picture folder.</summary>
    public const string BadNamePrefix = "Encyclopaedia: picture name refused: ";

    /// <summary>The picture name of the entry, or null for none; a name that is no plain file name is refused, with one warning.</summary>
    public string? NameOf(WikiInfo entry)
    {
        var name = entry.Picture;
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (IsPlainName(name))
        {
            return name;
        }

        if (refused.Add(name))
        {
            Log.Warning(BadNamePrefix + Log.Quote(name));
        }

        return null;
    }

    // Lower-case letters, digits, '-' and '_': the name goes into the picture's address and its cache file.
    private static bool IsPlainName(string name) =>
        name.Length <= MaxNameLength && name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_');

    public bool HasFailed(string name) => failed.Contains(name);

    /// <summary>Whether the picture <paramref name="name"/> is held, decoded, by the screen.</summary>
    public bool Holds(string name) => held.ContainsKey(name);

    /// <summary>Whether the picture <paramref name="name"/> has been asked for and not come yet.</summary>
    public bool Fetching(string name) => loading.Contains(name);

    /// <summary>Shows the picture <paramref name="name"/> (none for null) and fetches <paramref name="next"/> ahead.</summary>
    public void Show(string? name, string? next)
    {
        showing = name;
        ahead = next;
        if (name != null && held.TryGetValue(name, out var texture))
        {
            screen.PictureArrived(texture);
        }
        else
        {
            // The last entry's picture must not stand beside this one's text while this one's is on its way.
            screen.PictureGone(widen: name == null || failed.Contains(name));
            Fetch(name);
        }

        Fetch(next);
        Trim();
    }

    /// <summary>Gives back every picture held (the screen is going).</summary>
    public void ReleaseAll()
    {
        foreach (var t in held.Values)
        {
            t.Release();
        }

        held.Clear();
        showing = null;
        ahead = null;
    }

    private void Fetch(string? name)
    {
        if (name == null || held.ContainsKey(name) || loading.Contains(name) || failed.Contains(name))
        {
            return;
        }

        if (ChildrenLoadImage.Instance is not { } loader)
        {
            Log.Error("Encyclopaedia: no picture loader for " + name);
            failed.Add(name);
            return;
        }

        loading.Add(name);
        loader.SetAsyncImage(name, t => Arrived(name, t), () => Failed(name));
    }

    private void Arrived(string name, Texture2D texture)
    {
        loading.Remove(name);
        if (!screen.IsAlive || (name != showing && name != ahead) || held.ContainsKey(name))
        {
            // Stepped past meanwhile, or the screen is gone: nobody will draw it.
            texture.Release();
            return;
        }

        // Only ever drawn: once on the GPU the picture keeps no memory copy.
        texture.KeepPixels = false;
        texture.Name = name;
        held[name] = texture;
        if (name == showing)
        {
            screen.PictureArrived(texture);
        }
    }

    private void Failed(string name)
    {
        loading.Remove(name);
        failed.Add(name);
        if (screen.IsAlive && name == showing)
        {
            screen.PictureGone(widen: true);
        }
    }

    private void Trim()
    {
        foreach (var name in held.Keys.Where(n => n != showing && n != ahead).ToList())
        {
            held[name].Release();
            held.Remove(name);
        }
    }
}
