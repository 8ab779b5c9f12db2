namespace Engine.Rendering;

/// <summary>
/// A backend's uploaded copies of pictures. An upload lives as long as its picture: a picture that was released
/// (<see cref="Texture2D.Release"/>) or collected loses its upload at the next <see cref="Sweep"/>, so changing
/// pictures again and again keeps the count of live uploads flat. A picture that does not keep its pixels gives up its
/// memory copy once uploaded.
/// </summary>
public sealed class TextureUploads<THandle>(Func<Texture2D, THandle> upload, Action<THandle> release)
{
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Entry> byTexture = [];
    private readonly List<Entry> live = [];

    /// <summary>Uploads still held.</summary>
    public int Count => live.Count;

    /// <summary>Uploads made so far, replacements included.</summary>
    public long Uploaded { get; private set; }

    /// <summary>Uploads given back so far.</summary>
    public long Released { get; private set; }

    /// <summary>True when the picture's current pixels are uploaded, so drawing it costs no upload.</summary>
    public bool IsCurrent(Texture2D texture) =>
        !texture.IsReleased && byTexture.TryGetValue(texture, out var entry) && entry.Version == texture.Version;

    /// <summary>The picture's current upload, made (again) when missing or out of date; false for a released picture.</summary>
    public bool TryGet(Texture2D texture, out THandle handle)
    {
        if (texture.IsReleased)
        {
            handle = default!;
            return false;
        }

        if (byTexture.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                handle = entry.Handle;
                return true;
            }

            Drop(entry);
            byTexture.Remove(texture);
        }

        if (!texture.HasPixels)
        {
            handle = default!;
            return false;
        }

        handle = upload(texture);
        Uploaded++;
        entry = new Entry(new WeakReference<Texture2D>(texture), texture.Version, handle);
        byTexture.Add(texture, entry);
        live.Add(entry);
        if (!texture.KeepPixels)
        {
            texture.DropPixels();
        }

        return true;
    }

    /// <summary>Replaces the handle of a picture's upload (a backend that rebuilt it, with mipmaps for example).</summary>
    public void Replace(Texture2D texture, THandle handle)
    {
        if (byTexture.TryGetValue(texture, out var entry))
        {
            entry.Handle = handle;
        }
    }

    /// <summary>Gives back the uploads of pictures released or collected since the last sweep.</summary>
    public void Sweep()
    {
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var e = live[i];
            if (!e.Texture.TryGetTarget(out var t) || t.IsReleased)
            {
                live.RemoveAt(i);
                release(e.Handle);
                Released++;
                if (t != null)
                {
                    byTexture.Remove(t);
                }
            }
        }
    }

    /// <summary>Gives back every upload (the backend is closing).</summary>
    public void Clear()
    {
        foreach (var e in live)
        {
            release(e.Handle);
            Released++;
        }

        live.Clear();
        byTexture.Clear();
    }

    private void Drop(Entry entry)
    {
        live.Remove(entry);
        release(entry.Handle);
        Released++;
    }

    private sealed class Entry(WeakReference<Texture2D> texture, int version, THandle handle)
    {
        public WeakReference<Texture2D> Texture { get; } = texture;

        public int Version { get; } = version;

        public THandle Handle { get; set; } = handle;
    }
}
