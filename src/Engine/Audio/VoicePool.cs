namespace Twinblade.Engine.Audio;

/// <summary>How many voices a sound may have at once, and how soon it may start again.</summary>
public readonly record struct VoiceLimit(int Voices, float MinInterval = 0f);

/// <summary>
/// Decides which of a frame's requested sounds are played, and on which voice, so that a crowd struck at once is a
/// few layered blows and not a wall of noise. Per frame: the loudest requests of each sound are kept, up to its
/// voice count; a sound asked again sooner than its interval is dropped. Per voice: a new sound takes a free voice
/// or the oldest one of its own sound (the newest is kept), and past the overall limit the oldest voice of any
/// sound gives way. Time is the game's, so voices held by a pause end as late as the pause lasted.
/// </summary>
public sealed class VoicePool
{
    private readonly struct Pending
    {
        public Pending(int sound, SoundCue cue) { Sound = sound; Cue = cue; }
        public int Sound { get; }
        public SoundCue Cue { get; }
    }

    private readonly VoiceLimit[] limits;
    private readonly float[] lengths;
    private readonly double[][] voiceStart, voiceEnd;
    private readonly double[] lastStart;
    private readonly int[] startedThisFrame;
    private readonly Pending[] requests;
    private int requestCount;

    public VoicePool(IReadOnlyList<VoiceLimit> limits, IReadOnlyList<float> lengths, int maxVoices, int maxRequestsPerFrame = 64)
    {
        if (limits.Count != lengths.Count) throw new ArgumentException("one length per sound");
        this.limits = limits.ToArray();
        this.lengths = lengths.ToArray();
        MaxVoices = maxVoices;
        voiceStart = new double[limits.Count][];
        voiceEnd = new double[limits.Count][];
        for (int s = 0; s < limits.Count; s++)
        {
            voiceStart[s] = new double[Math.Max(1, limits[s].Voices)];
            voiceEnd[s] = new double[voiceStart[s].Length];
            Array.Fill(voiceEnd[s], double.NegativeInfinity);
        }
        lastStart = new double[limits.Count];
        Array.Fill(lastStart, double.NegativeInfinity);
        startedThisFrame = new int[limits.Count];
        requests = new Pending[maxRequestsPerFrame];
    }

    /// <summary>Voices sounding at once at most, over all sounds.</summary>
    public int MaxVoices { get; }

    /// <summary>Asks for a sound this frame; a full frame keeps its loudest requests.</summary>
    public void Request(int sound, in SoundCue cue)
    {
        if ((uint)sound >= (uint)limits.Length || cue.Volume <= 0f) return;
        if (requestCount < requests.Length)
        {
            requests[requestCount++] = new Pending(sound, cue);
            return;
        }
        int quietest = 0;
        for (int i = 1; i < requestCount; i++)
            if (requests[i].Cue.Volume < requests[quietest].Cue.Volume) quietest = i;
        if (requests[quietest].Cue.Volume < cue.Volume) requests[quietest] = new Pending(sound, cue);
    }

    /// <summary>Plays this frame's kept requests on <paramref name="sink"/> at game time <paramref name="now"/> and forgets the rest.</summary>
    public void Flush(double now, ISoundSink sink)
    {
        if (requestCount == 0) return;
        SortLoudestFirst();
        Array.Clear(startedThisFrame);
        for (int i = 0; i < requestCount; i++)
        {
            var r = requests[i];
            int s = r.Sound;
            var limit = limits[s];
            if (startedThisFrame[s] >= voiceStart[s].Length) continue;
            if (startedThisFrame[s] == 0 && now - lastStart[s] < limit.MinInterval - 1e-6) continue;
            if (startedThisFrame[s] > 0 && limit.MinInterval > 0f) continue;

            int voice = FreeOrOldest(s, now);
            if (voiceEnd[s][voice] <= now && Sounding(now) >= MaxVoices && !GiveWay(now, sink)) continue;
            voiceStart[s][voice] = now;
            voiceEnd[s][voice] = now + lengths[s] / MathF.Max(r.Cue.Pitch, 0.05f);
            lastStart[s] = now;
            startedThisFrame[s]++;
            sink.Play(s, voice, r.Cue);
        }
        requestCount = 0;
    }

    /// <summary>Drops this frame's requests unplayed (time stands still: nothing new may start).</summary>
    public void Discard() => requestCount = 0;

    /// <summary>Voices still sounding at <paramref name="now"/>.</summary>
    public int Sounding(double now)
    {
        int n = 0;
        for (int s = 0; s < voiceEnd.Length; s++)
            foreach (double end in voiceEnd[s])
                if (end > now) n++;
        return n;
    }

    private int FreeOrOldest(int s, double now)
    {
        var ends = voiceEnd[s];
        int oldest = 0;
        for (int v = 0; v < ends.Length; v++)
        {
            if (ends[v] <= now) return v;
            if (voiceStart[s][v] < voiceStart[s][oldest]) oldest = v;
        }
        return oldest;
    }

    // Stops the oldest sounding voice that did not start in this very frame; false when every voice is that new.
    private bool GiveWay(double now, ISoundSink sink)
    {
        int bestSound = -1, bestVoice = -1;
        double bestStart = now;
        for (int s = 0; s < voiceEnd.Length; s++)
            for (int v = 0; v < voiceEnd[s].Length; v++)
                if (voiceEnd[s][v] > now && voiceStart[s][v] < bestStart)
                    (bestSound, bestVoice, bestStart) = (s, v, voiceStart[s][v]);
        if (bestSound < 0) return false;
        voiceEnd[bestSound][bestVoice] = double.NegativeInfinity;
        sink.Stop(bestSound, bestVoice);
        return true;
    }

    private void SortLoudestFirst()
    {
        for (int i = 1; i < requestCount; i++)
        {
            var r = requests[i];
            int j = i - 1;
            while (j >= 0 && requests[j].Cue.Volume < r.Cue.Volume)
            {
                requests[j + 1] = requests[j];
                j--;
            }
            requests[j + 1] = r;
        }
    }
}
