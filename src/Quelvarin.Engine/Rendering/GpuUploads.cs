using System.Runtime.CompilerServices;

namespace Quelvarin.Engine.Rendering;

/// <summary>
/// What a backend has put on the graphics card for engine objects of one kind: one upload per object,
/// found without keeping the object alive. An upload is freed when it is released, when its object
/// has been collected and the cache is swept, or when the cache is disposed.
/// </summary>
public sealed class UploadCache<TSource, TUpload> : IDisposable
    where TSource : class
    where TUpload : class, IDisposable
{
    private readonly ConditionalWeakTable<TSource, Entry> bySource = new();
    private readonly List<Entry> live = new();

    /// <summary>How many uploads are held now.</summary>
    public int Count => live.Count;

    /// <summary>The object's upload, made by <paramref name="create"/> the first time.</summary>
    public TUpload Get(TSource source, Func<TSource, TUpload> create)
    {
        if (!bySource.TryGetValue(source, out var entry))
        {
            entry = new Entry(source, create(source), live.Count);
            bySource.Add(source, entry);
            live.Add(entry);
        }

        return entry.Upload;
    }

    /// <summary>Frees the object's upload, if it has one; it is made anew if the object is drawn again.</summary>
    public bool Release(TSource source)
    {
        if (!bySource.TryGetValue(source, out var entry))
        {
            return false;
        }

        bySource.Remove(source);
        Drop(entry);
        return true;
    }

    /// <summary>Frees the uploads whose objects have been collected; how many.</summary>
    public int Sweep()
    {
        var freed = 0;
        for (var i = live.Count - 1; i >= 0; i--)
        {
            if (!live[i].Source.TryGetTarget(out _))
            {
                Drop(live[i]);
                freed++;
            }
        }

        return freed;
    }

    public void Dispose()
    {
        foreach (var entry in live)
        {
            entry.Upload.Dispose();
        }

        live.Clear();
        bySource.Clear();
    }

    private void Drop(Entry entry)
    {
        var last = live[^1];
        live[entry.Slot] = last;
        last.Slot = entry.Slot;
        live.RemoveAt(live.Count - 1);
        entry.Upload.Dispose();
    }

    private sealed class Entry(TSource source, TUpload upload, int slot)
    {
        public WeakReference<TSource> Source { get; } = new(source);

        public TUpload Upload { get; } = upload;

        public int Slot { get; set; } = slot;
    }
}

/// <summary>
/// A backend's uploads of the engine's meshes, textures and render targets, and when they are freed.
/// A mesh's goes once no mesh filter holds it any more; the rest once its object is gone, which is
/// looked for after a scene load: the backend calls <see cref="ReleaseUnused"/> before it draws each
/// frame, and the first such call after a load collects the old scene's objects and frees what they
/// held. By then the frame has run the new scene's first updates and drawn nothing yet, so nothing of
/// the last frame's drawing holds on to the old scene.
/// </summary>
public sealed class GpuUploads<TMesh, TTexture, TTarget> : IDisposable
    where TMesh : class, IDisposable
    where TTexture : class, IDisposable
    where TTarget : class, IDisposable
{
    private readonly Host host;
    private readonly List<Mesh> released = new();
    private bool collectDue;

    public GpuUploads(Host host)
    {
        this.host = host;
        host.RenderWorld.ListsReleasedMeshes = true;
        host.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public UploadCache<Mesh, TMesh> Meshes { get; } = new();

    public UploadCache<Texture2D, TTexture> Textures { get; } = new();

    public UploadCache<RenderTexture, TTarget> Targets { get; } = new();

    /// <summary>Everything held on the card now: meshes, textures and render targets.</summary>
    public int Count => Meshes.Count + Textures.Count + Targets.Count;

    /// <summary>
    /// Frees the uploads of the meshes that the last filter holding them has let go of since the last
    /// call, and after a scene load those of every object that has been collected (a full collection first).
    /// </summary>
    public void ReleaseUnused()
    {
        host.RenderWorld.TakeReleasedMeshes(released);
        for (var i = 0; i < released.Count; i++)
        {
            Meshes.Release(released[i]);
        }

        released.Clear();
        if (collectDue)
        {
            collectDue = false;
            GC.Collect();
            Meshes.Sweep();
            Textures.Sweep();
            Targets.Sweep();
        }
    }

    public void Dispose()
    {
        host.Scenes.SceneLoaded -= OnSceneLoaded;
        host.RenderWorld.ListsReleasedMeshes = false;
        Meshes.Dispose();
        Textures.Dispose();
        Targets.Dispose();
    }

    private void OnSceneLoaded(Scene scene) => collectDue = true;
}
