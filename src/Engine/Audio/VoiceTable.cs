namespace TowerRun.Engine.Audio;

/// <summary>
/// The voices a backend is playing, by handle: the bookkeeping every backend shares (handles, looping, paused).
/// <typeparamref name="T"/> is what the backend keeps per voice (a clock, a device sound).
/// </summary>
public sealed class VoiceTable<T> where T : struct
{
    public struct Voice
    {
        public int Handle;
        public bool Loop;
        public bool Paused;
        public T Data;
    }

    readonly List<Voice> voices = new();
    int nextHandle = 1;

    public int Count => voices.Count;

    public Voice this[int index]
    {
        get => voices[index];
        set => voices[index] = value;
    }

    /// <summary>Adds a voice and returns its handle (positive).</summary>
    public int Add(T data, bool loop)
    {
        int handle = nextHandle++;
        voices.Add(new Voice { Handle = handle, Loop = loop, Data = data });
        return handle;
    }

    public void RemoveAt(int index) => voices.RemoveAt(index);

    public int IndexOf(int handle)
    {
        for (int i = 0; i < voices.Count; i++) if (voices[i].Handle == handle) return i;
        return -1;
    }

    public bool IsPlaying(int handle)
    {
        int i = IndexOf(handle);
        return i >= 0 && !voices[i].Paused;
    }

    public bool IsPaused(int handle)
    {
        int i = IndexOf(handle);
        return i >= 0 && voices[i].Paused;
    }

    /// <summary>Pauses or resumes a voice; returns its index when its state changed, else -1.</summary>
    public int SetPaused(int handle, bool paused)
    {
        int i = IndexOf(handle);
        if (i < 0 || voices[i].Paused == paused) return -1;
        var v = voices[i];
        v.Paused = paused;
        voices[i] = v;
        return i;
    }
}
