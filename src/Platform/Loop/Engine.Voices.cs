namespace Pebblonia.Platform;

/// <summary>
/// One voice at a time. A spoken clip the child's own press or key brings (a word tapped, the speaker, a piece
/// placed, the card an arrow brings as it shows) starts at once and cuts off whatever voice still speaks; one the game starts by itself (an instruction
/// as a screen opens, a cheer, a card's word as it shows) waits in a queue until the voice before it is over, so
/// two voices never talk over each other and nothing the game says cuts off what the child asked to hear. What
/// waited from before the child's tap is dropped: the child has moved on; what the tap itself brings (the cheer
/// after the last piece's word) waits its turn behind it.
/// </summary>
public sealed partial class Engine
{
    /// <summary>The most spoken clips that wait their turn; one more than that drops the oldest.</summary>
    const int VoiceQueueLength = 4;

    readonly List<SoundEmitter> voiceQueue = new(VoiceQueueLength);
    readonly Dictionary<string, double> clipSeconds = new();
    /// <summary>Frame time at which the voice speaking now is over; NaN when none of this scene speaks.</summary>
    double voiceEndsAt = double.NaN;
    /// <summary>True while the frame's input is routed: what plays now, the child asked for.</summary>
    bool childActing;
    /// <summary>The last frame whose input pressed, let go or keyed anything; what it showed begins in the next.</summary>
    long childInputFrame = long.MinValue / 2;

    /// <summary>A voice still speaks, of any scene: a new one cuts it off or, of this scene, waits for it.</summary>
    bool voiceStillSpeaks => voiceSpeaking is not null && !double.IsNaN(voiceEndsAt) && frameTime < voiceEndsAt - TimeEpsilon;

    bool voiceSpeakingNow => voiceStillSpeaks && voiceSpeaking!.node.scene == scene;

    /// <summary>Whether a voice clip is to wait for the one speaking now; when it is, it joins the queue.</summary>
    bool waitsForVoice(SoundEmitter emitter)
    {
        if (childActing)
        {
            voiceQueue.Clear();
            return false;
        }
        if (!voiceSpeakingNow) return false;
        if (voiceQueue.Contains(emitter) || voiceSpeaking == emitter) return true;
        if (voiceQueue.Count == VoiceQueueLength) voiceQueue.RemoveAt(0);
        voiceQueue.Add(emitter);
        needFrameAt(voiceEndsAt);
        return true;
    }

    /// <summary>The voice clip starting now is the one speaking until its end.</summary>
    void voiceStarted(SoundEmitter emitter)
    {
        if (voiceStillSpeaks) stopVoice();
        // Said now, it is not said again when its turn in the queue would have come.
        voiceQueue.Remove(emitter);
        voiceSpeaking = emitter;
        if (!clipSeconds.TryGetValue(emitter.clip, out double length))
            clipSeconds[emitter.clip] = length = WaveLength.seconds(Path.Combine(setup.assetsRoot, emitter.clip));
        voiceEndsAt = frameTime + length;
    }

    /// <summary>After the frame: the next waiting voice, once the one before it is over; those whose node went are dropped.</summary>
    void startQueuedVoice()
    {
        while (voiceQueue.Count > 0)
        {
            if (voiceSpeakingNow) { needFrameAt(voiceEndsAt); return; }
            var next = voiceQueue[0];
            voiceQueue.RemoveAt(0);
            if (next.node.scene == scene && next.node.activeInHierarchy) { playSound(next); return; }
        }
    }

    /// <summary>A new scene, or everything muted: nothing waits; a voice of the scene before is cut off by the next.</summary>
    void forgetVoices()
    {
        voiceQueue.Clear();
        childInputFrame = long.MinValue / 2;
    }

    /// <summary>A sound that plays as its node begins: the child's when the child's input of this frame or the last showed it.</summary>
    void playOnBegin(SoundEmitter emitter)
    {
        bool was = childActing;
        childActing |= frameCount - childInputFrame <= 1;
        try { emitter.play(); }
        finally { childActing = was; }
    }

    void routeInputByChild(InputFrame input)
    {
        if (input.pointerPressed || input.pointerReleased || input.keys.Length > 0 || input.submitted) childInputFrame = frameCount;
        childActing = true;
        try { routeInput(input); }
        finally { childActing = false; }
    }
}
