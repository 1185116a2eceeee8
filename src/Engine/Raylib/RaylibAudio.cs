using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using RlMusic = Raylib_cs.Music;
using RlSound = Raylib_cs.Sound;
using RlWave = Raylib_cs.Wave;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Tovabell.Engine;

/// <summary>
/// Opens raylib's audio device for the desktop game. Without a device (a server, Xvfb) the game
/// stays on the silent backend after one log line; nothing else changes.
/// </summary>
public static class RaylibAudio
{
    private static RaylibAudioBackend? _backend;

    public static bool isOpen => _backend != null;

    /// <summary>Opens the device and plays through it; false (and silent) when there is none.</summary>
    public static bool TryOpen() => TryOpen(OpenDevice);

    /// <summary>The same with the device opening replaced (tests force a missing device).</summary>
    internal static bool TryOpen(Func<bool> openDevice)
    {
        if (_backend != null) return true;
        bool ok;
        try { ok = openDevice(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"No audio device ({ex.GetType().Name}); the game plays silently.");
            return false;
        }
        if (!ok)
        {
            Log.Warning("No audio device could be opened; the game plays silently.");
            return false;
        }
        _backend = new RaylibAudioBackend();
        AudioSystem.Use(_backend);
        return true;
    }

    /// <summary>Stops everything, frees the sounds and closes the device.</summary>
    public static void Close()
    {
        if (_backend == null) return;
        var b = _backend;
        _backend = null;
        if (ReferenceEquals(AudioSystem.backend, b)) AudioSystem.Use(null);
        else b.Shutdown();
        RL.CloseAudioDevice();
    }

    private static bool OpenDevice()
    {
        // Raylib and ALSA report a missing device in many lines of their own; ours is the one that counts.
        QuietAlsa();
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            RL.InitAudioDevice();
            bool ready = RL.IsAudioDeviceReady();
            if (!ready) RL.CloseAudioDevice();
            return ready;
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern unsafe int SetAlsaErrorHandler(delegate* unmanaged<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA calls it with more (variadic) arguments; they are ignored.
    [UnmanagedCallersOnly]
    private static unsafe void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }

    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetAlsaErrorHandler(&IgnoreAlsaError); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing to quieten.
        }
    }
}

/// <summary>
/// Plays voices on raylib's device. One-shots and plain plays use a sound per clip with aliases,
/// so the same clip overlaps itself; loops use a music stream over the clip held as WAV in native
/// memory, which raylib wraps inside its buffer fill, so the loop has no gap.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Overlapping copies of one clip before the oldest is cut.</summary>
    private const int MaxAliasesPerClip = 12;

    private sealed class ClipSounds
    {
        public RlSound Base;
        public readonly List<RlSound> Aliases = new();
        /// <summary>Which voice owns each player (index 0 is the base sound).</summary>
        public readonly List<AudioVoice?> Owners = new();
    }

    private sealed class WavBlob
    {
        public byte* Data;
        public int Size;
    }

    private sealed class SoundPlayback
    {
        public required ClipSounds Clip;
        public int Slot;
        public bool Paused;
    }

    private sealed class MusicPlayback
    {
        public RlMusic Music;
        public bool Paused;
    }

    private readonly Dictionary<AudioClip, ClipSounds> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, WavBlob> _wavs = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioVoice> _streams = new();
    private bool _shut;

    public string name => "raylib audio device";

    public void Start(AudioVoice voice)
    {
        if (_shut || voice.clip.frameCount == 0) return;
        if (voice.loop) StartMusic(voice);
        else StartSound(voice);
    }

    public void Stop(AudioVoice voice)
    {
        switch (voice.backendState)
        {
            case SoundPlayback sp:
                if (sp.Clip.Owners[sp.Slot] == voice)
                {
                    // The device runs a little behind the engine clock: a sound that ran out keeps its last samples.
                    if (!voice.ranOut) RL.StopSound(Player(sp.Clip, sp.Slot));
                    sp.Clip.Owners[sp.Slot] = null;
                }
                break;
            case MusicPlayback mp:
                RL.StopMusicStream(mp.Music);
                RL.UnloadMusicStream(mp.Music);
                _streams.Remove(voice);
                // a song is megabytes: its samples go with its last stream (a scene's music is let go of when the scene is left)
                if (!_streams.Exists(v => ReferenceEquals(v.clip, voice.clip)) && _wavs.Remove(voice.clip, out var wav))
                    NativeMemory.Free(wav.Data);
                break;
        }
        voice.backendState = null;
    }

    public void Refresh(AudioVoice voice)
    {
        if (_shut) return;
        if (voice.backendState is SoundPlayback && voice.loop)
        {
            // Looping switched on while playing: go on from here as a stream.
            Stop(voice);
            Start(voice);
            return;
        }
        switch (voice.backendState)
        {
            case SoundPlayback sp when sp.Clip.Owners[sp.Slot] == voice:
            {
                var s = Player(sp.Clip, sp.Slot);
                RL.SetSoundVolume(s, voice.effectiveVolume);
                RL.SetSoundPitch(s, voice.pitch);
                if (voice.paused != sp.Paused)
                {
                    if (voice.paused) RL.PauseSound(s);
                    else RL.ResumeSound(s);
                    sp.Paused = voice.paused;
                }
                break;
            }
            case MusicPlayback mp:
                // Looping switched off: the stream plays to the end of this pass and stops.
                mp.Music.Looping = voice.loop;
                RL.SetMusicVolume(mp.Music, voice.effectiveVolume);
                RL.SetMusicPitch(mp.Music, voice.pitch);
                if (voice.paused != mp.Paused)
                {
                    if (voice.paused) RL.PauseMusicStream(mp.Music);
                    else RL.ResumeMusicStream(mp.Music);
                    mp.Paused = voice.paused;
                }
                break;
        }
    }

    public void Seek(AudioVoice voice)
    {
        switch (voice.backendState)
        {
            case MusicPlayback mp:
                RL.SeekMusicStream(mp.Music, (float)voice.time);
                break;
            case SoundPlayback when voice.time < 0.005:
                // A sound can only start over; other jumps keep the sound where it is.
                Stop(voice);
                Start(voice);
                break;
        }
    }

    public void Frame()
    {
        foreach (var v in _streams)
            if (v.backendState is MusicPlayback mp) RL.UpdateMusicStream(mp.Music);
    }

    public void Shutdown()
    {
        if (_shut) return;
        _shut = true;
        foreach (var v in _streams.ToArray()) Stop(v);
        foreach (var cs in _sounds.Values)
        {
            for (int i = 0; i < cs.Owners.Count; i++)
                if (cs.Owners[i] is { } owner) owner.backendState = null;
            foreach (var a in cs.Aliases) RL.UnloadSoundAlias(a);
            RL.UnloadSound(cs.Base);
        }
        _sounds.Clear();
        foreach (var w in _wavs.Values) NativeMemory.Free(w.Data);
        _wavs.Clear();
    }

    // ---- one-shots and plain plays ----

    private static RlSound Player(ClipSounds cs, int slot) => slot == 0 ? cs.Base : cs.Aliases[slot - 1];

    private void StartSound(AudioVoice voice)
    {
        var cs = SoundsOf(voice.clip);
        int slot = FreeSlot(cs);
        if (cs.Owners[slot] is { } previous)
        {
            // Every player is busy: the oldest copy makes way (the engine still times it).
            RL.StopSound(Player(cs, slot));
            previous.backendState = null;
        }
        cs.Owners[slot] = voice;
        var sp = new SoundPlayback { Clip = cs, Slot = slot };
        voice.backendState = sp;
        var s = Player(cs, slot);
        RL.SetSoundVolume(s, voice.effectiveVolume);
        RL.SetSoundPitch(s, voice.pitch);
        RL.PlaySound(s);
        if (voice.paused)
        {
            RL.PauseSound(s);
            sp.Paused = true;
        }
    }

    private static int FreeSlot(ClipSounds cs)
    {
        for (int i = 0; i < cs.Owners.Count; i++)
            if (cs.Owners[i] == null && !RL.IsSoundPlaying(Player(cs, i))) return i;
        if (cs.Owners.Count < MaxAliasesPerClip)
        {
            cs.Aliases.Add(RL.LoadSoundAlias(cs.Base));
            cs.Owners.Add(null);
            return cs.Owners.Count - 1;
        }
        // A player still finishing a tail, else the oldest voice.
        for (int i = 0; i < cs.Owners.Count; i++)
            if (cs.Owners[i] == null) return i;
        int oldest = 0;
        for (int i = 1; i < cs.Owners.Count; i++)
            if (cs.Owners[i]!.id < cs.Owners[oldest]!.id) oldest = i;
        return oldest;
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var cs)) return cs;
        var data = clip.data;
        RlSound sound;
        fixed (float* p = data)
        {
            var wave = new RlWave
            {
                SampleCount = (uint)clip.frameCount,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = p,
            };
            // Raylib copies the samples into the device's format here.
            sound = RL.LoadSoundFromWave(wave);
        }
        cs = new ClipSounds { Base = sound };
        cs.Owners.Add(null);
        _sounds[clip] = cs;
        return cs;
    }

    // ---- loops ----

    private void StartMusic(AudioVoice voice)
    {
        var wav = WavOf(voice.clip);
        // Longer buffers for music ride out a slow frame; short loops start sooner.
        RL.SetAudioStreamBufferSizeDefault(voice.clip.length > 4 ? 4096 : 2048);
        RlMusic music;
        fixed (byte* type = ".wav\0"u8)
            music = RL.LoadMusicStreamFromMemory((sbyte*)type, wav.Data, wav.Size);
        if (!RL.IsMusicValid(music))
        {
            Log.Warning($"Audio: the loop '{voice.clip.name}' could not be streamed; it plays silently.");
            return;
        }
        music.Looping = true;
        var mp = new MusicPlayback { Music = music };
        voice.backendState = mp;
        _streams.Add(voice);
        RL.SetMusicVolume(music, voice.effectiveVolume);
        RL.SetMusicPitch(music, voice.pitch);
        RL.PlayMusicStream(music);
        if (voice.time > 0.001) RL.SeekMusicStream(music, (float)voice.time);
        if (voice.paused)
        {
            RL.PauseMusicStream(music);
            mp.Paused = true;
        }
    }

    /// <summary>The clip as a 16-bit WAV in native memory; the stream reads it for as long as it plays.</summary>
    private WavBlob WavOf(AudioClip clip)
    {
        if (_wavs.TryGetValue(clip, out var w)) return w;
        var src = clip.data;
        int channels = clip.channels;
        int dataBytes = src.Length * 2;
        int size = 44 + dataBytes;
        var mem = (byte*)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(mem, size);
        WriteHeader(span, clip.sampleRate, channels, dataBytes);
        var pcm = MemoryMarshal.Cast<byte, short>(span[44..]);
        for (int i = 0; i < src.Length; i++)
            pcm[i] = (short)Math.Round(Math.Clamp(src[i], -1f, 1f) * 32767f);
        w = new WavBlob { Data = mem, Size = size };
        _wavs[clip] = w;
        return w;
    }

    private static void WriteHeader(Span<byte> h, int rate, int channels, int dataBytes)
    {
        static void U32(Span<byte> s, int at, uint v) => System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(s[at..], v);
        static void U16(Span<byte> s, int at, ushort v) => System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(s[at..], v);
        "RIFF"u8.CopyTo(h);
        U32(h, 4, (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        U32(h, 16, 16);
        U16(h, 20, 1); // PCM
        U16(h, 22, (ushort)channels);
        U32(h, 24, (uint)rate);
        U32(h, 28, (uint)(rate * channels * 2));
        U16(h, 32, (ushort)(channels * 2));
        U16(h, 34, 16);
        "data"u8.CopyTo(h[36..]);
        U32(h, 40, (uint)dataBytes);
    }
}
