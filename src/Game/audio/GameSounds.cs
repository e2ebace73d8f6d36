using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Hit, damage and death sounds of the fights. Its object survives scene loads.</summary>
public sealed class GameSounds : Behaviour
{
    public AudioSource? Audio_Dame;
    public AudioSource? Audio_Hit;
    public AudioClip? clipHit;
    public AudioClip? clipDame;
    public AudioClip? clipDead_Player;
    /// <summary>Variations of the hit sound picked at random, so a flurry of hits does not repeat one clip; empty plays <see cref="clipHit"/>.</summary>
    public AudioClip[] clipHitVariants = Array.Empty<AudioClip>();

    // ---- tuning ----
    /// <summary>
    /// At most this many blows sound at once; a new one takes over the oldest. Four is what a
    /// melee of five fighters needs: more and the thumps run together into one roar.
    /// </summary>
    public const int HitVoices = 4;
    /// <summary>A blow of the same part and kind this soon after the last one (real seconds) is not played again.</summary>
    public const float SameHitGapSeconds = 0.05f;
    /// <summary>The music drops to this share of its volume under a blow and comes back over <see cref="DuckRecoverSeconds"/>.</summary>
    public const float DuckLevel = 0.4f;
    public const float DuckHoldSeconds = 0.15f;
    public const float DuckRecoverSeconds = 0.45f;
    /// <summary>A fist or a foot faster than this (world units a second) whooshes, each at most every <see cref="WhooshGapSeconds"/>.</summary>
    public const float WhooshSpeed = 22f;
    public const float WhooshGapSeconds = 0.45f;
    /// <summary>How long the music takes to fade out when a level ends or is left (real seconds).</summary>
    public const float MusicFadeSeconds = 0.8f;

    private AudioSource[] hitVoices = Array.Empty<AudioSource>();
    private float[] hitVoiceStarted = Array.Empty<float>();
    private AudioSource? whooshVoice, stingVoice;
    private int take;
    private HitPart lastPart;
    private HitKind lastKind;
    private float lastHitAt = -1f;
    private float duckedAt = -100f;
    private float whooshAt = -100f;
    private AudioSource? fading;
    private float fadeFrom, fadeStart;
    private AudioSource? ducked;
    private float duckBase = -1f;
    private readonly List<Rigidbody2D> strikers = new();
    private Scene? strikersScene;
    private float strikersAt = -100f;
    private readonly List<BodyPartContact> partsScratch = new();

    /// <summary>Blows played in this game (tests and logs).</summary>
    public static int HitsPlayed => GameSession.Current.HitSoundsPlayed;

    protected override void Awake()
    {
        GameSession.Current.GameSounds = this;
        ListenToFights();
    }

    // A beaten fighter: the game's sound manager plays the death sound.
    private IDisposable? deaths;
    private void ListenToFights()
    {
        deaths = GameSession.Current.GameEvents.ListenToDeaths(DeathStep.Sound, OnFighterDied);
    }
    protected override void OnDestroy()
    {
        deaths?.Dispose();
        deaths = null;
    }
    private void OnFighterDied(FighterHealth fighter)
    {
        if (ReferenceEquals(GameSession.Current.GameSounds, this)) playClip_Dead();
    }



    /// <summary>
    /// A blow landed on <paramref name="part"/>: its weighty sound, by the part hit and what struck it,
    /// on one of <see cref="HitVoices"/> voices, with the music ducked under it.
    /// </summary>
    public void playClipDame(BodyPartContact part)
    {
        var hitPart = part.isHead ? HitPart.Head : part.isBody ? HitPart.Body : HitPart.Limb;
        var kind = KindOf(part.tempSwap);
        float now = Time.RealtimeSinceStartup;
        if (hitPart == lastPart && kind == lastKind && now - lastHitAt < SameHitGapSeconds) return;
        lastPart = hitPart;
        lastKind = kind;
        lastHitAt = now;
        var voice = FreeHitVoice(now);
        if (voice == null) return;
        voice.Stop();
        voice.Clip = FightSounds.Hit(hitPart, kind, take++);
        voice.Volume = hitPart == HitPart.Head ? 1f : 0.85f;
        voice.Play();
        GameSession.Current.HitSoundsPlayed++;
        Duck(now);
    }

    /// <summary>The end of a match: a rising sting for a win, a falling one for a loss.</summary>
    public void playSting(bool win)
    {
        if (stingVoice == null) return;
        stingVoice.Stop();
        stingVoice.Clip = win ? FightSounds.WinSting : FightSounds.LoseSting;
        stingVoice.Play();
    }

    /// <summary>The countdown: a tick for each number, the "GO!" sound for the last.</summary>
    public void playCountdown(string step)
    {
        var source = GameSession.Current.MenuMusic != null ? GameSession.Current.MenuMusic.adCountTime : null;
        if (source == null) return;
        if (step == "GO!") source.PlayOneShot(FightSounds.Go);
        else source.PlayOneShot(SoundBank.Tick);
    }

    /// <summary>Fades <paramref name="music"/> out over <see cref="MusicFadeSeconds"/> of real time, then stops it (a cut sounded like a fault).</summary>
    public void fadeOutMusic(AudioSource? music)
    {
        if (music == null || !music.IsPlaying) { if (music != null) music.Stop(); return; }
        if (ReferenceEquals(ducked, music)) { music.Volume = duckBase; ducked = null; }
        if (fading != null && !ReferenceEquals(fading, music)) EndFade();
        fading = music;
        fadeFrom = music.Volume;
        fadeStart = Time.RealtimeSinceStartup;
    }

    /// <summary>The music goes on after all (a continue): a fade still running stops and its volume comes back.</summary>
    public void cancelMusicFade()
    {
        if (fading == null) return;
        if (fading.GameObject.IsAlive) fading.Volume = fadeFrom;
        fading = null;
    }

    private void EndFade()
    {
        if (fading == null) return;
        var music = fading;
        fading = null;
        if (!music.GameObject.IsAlive) return;
        music.Stop();
        music.Volume = fadeFrom;
    }

    private static HitKind KindOf(BodyPartContact? other)
    {
        if (other == null) return HitKind.Other;
        if (other.isHit) return HitKind.Butt;
        return other.GameObject.Name.StartsWith("3Quad_Leg", StringComparison.Ordinal) ? HitKind.Kick : HitKind.Punch;
    }

    // The lists keep their room, so gathering again allocates nothing once a fight has been seen.
    private void AddStrikers(GameObject fighter)
    {
        if (!fighter.IsAlive) return;
        partsScratch.Clear();
        fighter.GetComponentsInChildren(partsScratch, includeInactive: false);
        for (int i = 0; i < partsScratch.Count; i++)
            if (!partsScratch[i].isHit && partsScratch[i].rg2d != null) strikers.Add(partsScratch[i].rg2d!);
    }

    private AudioSource? FreeHitVoice(float now)
    {
        if (hitVoices.Length == 0) return null;
        int oldest = 0;
        for (int i = 0; i < hitVoices.Length; i++)
        {
            if (!hitVoices[i].IsPlaying) { hitVoiceStarted[i] = now; return hitVoices[i]; }
            if (hitVoiceStarted[i] < hitVoiceStarted[oldest]) oldest = i;
        }
        hitVoiceStarted[oldest] = now;
        return hitVoices[oldest];
    }

    private void Duck(float now)
    {
        var music = GameSession.Current.MenuMusic != null ? GameSession.Current.MenuMusic.admusicBG : null;
        if (music == null || ReferenceEquals(music, fading)) return;
        if (!ReferenceEquals(ducked, music)) { ducked = music; duckBase = music.Volume; }
        duckedAt = now;
        music.Volume = duckBase * DuckLevel;
    }

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        if (fading != null)
        {
            if (!fading.GameObject.IsAlive) fading = null;
            else
            {
                float k = (now - fadeStart) / MusicFadeSeconds;
                if (k >= 1f) EndFade();
                else fading.Volume = fadeFrom * (1f - k);
            }
        }
        if (ducked != null)
        {
            if (!ducked.GameObject.IsAlive) ducked = null;
            else
            {
                float k = Math.Clamp((now - duckedAt - DuckHoldSeconds) / DuckRecoverSeconds, 0f, 1f);
                ducked.Volume = duckBase * (DuckLevel + (1f - DuckLevel) * k);
                if (k >= 1f) ducked = null;
            }
        }
        Whooshes(now);
    }

    // Fists and feet moving fast enough to hear. The strikers are gathered again when the scene
    // changes and every two seconds (fighters come and go); the per-frame look is a speed check each.
    private void Whooshes(float now)
    {
        if (whooshVoice == null || GameSession.Current.MatchFlags.pause) return;
        if (!ReferenceEquals(strikersScene, SceneManager.ActiveScene) || now - strikersAt > 2f)
        {
            strikersScene = SceneManager.ActiveScene;
            strikersAt = now;
            strikers.Clear();
            if (GameSession.Current.PlayerOneSteering != null) AddStrikers(GameSession.Current.PlayerOneSteering.GameObject);
            var reg = GameSession.Current.EnemiesLeft;
            if (reg != null)
                for (int i = 0; i < reg.enemies.Count; i++)
                    if (reg.enemies[i] != null) AddStrikers(reg.enemies[i]);
        }
        if (now - whooshAt < WhooshGapSeconds) return;
        float fastest = 0f;
        for (int i = 0; i < strikers.Count; i++)
        {
            var rb = strikers[i];
            if (rb == null || !rb.GameObject.IsAlive) continue;
            float speed = rb.Velocity.Length();
            if (speed > fastest) fastest = speed;
        }
        if (fastest < WhooshSpeed) return;
        whooshAt = now;
        whooshVoice.PlayOneShot(FightSounds.Whoosh, Math.Clamp(0.35f + (fastest - WhooshSpeed) / 30f, 0.35f, 0.9f));
    }

    /// <summary>Makes the game's one sound manager (kept across scene loads) unless it is alive.</summary>
    public static GameSounds Ensure()
    {
        if (GameSession.Current.GameSounds != null) return GameSession.Current.GameSounds;
        var go = new GameObject("SoundManager");
        DontDestroyOnLoad(go);
        var sm = go.AddComponent<GameSounds>();
        sm.Audio_Dame = go.AddComponent<AudioSource>();
        sm.Audio_Hit = go.AddComponent<AudioSource>();
        sm.clipHit = SoundBank.Hit(0);
        sm.clipHitVariants = new AudioClip[SoundBank.HitVariants];
        for (int i = 0; i < SoundBank.HitVariants; i++) sm.clipHitVariants[i] = SoundBank.Hit(i);
        sm.clipDame = SoundBank.Damage;
        sm.clipDead_Player = SoundBank.Death;
        sm.hitVoices = new AudioSource[HitVoices];
        sm.hitVoiceStarted = new float[HitVoices];
        for (int i = 0; i < HitVoices; i++) sm.hitVoices[i] = go.AddComponent<AudioSource>();
        sm.whooshVoice = go.AddComponent<AudioSource>();
        sm.stingVoice = go.AddComponent<AudioSource>();
        FightSounds.EnsureMade();
        return sm;
    }

    /// <summary>A body part took damage.</summary>
    public void playClipDame()
    {
        if (Audio_Dame == null || clipDame is null) return;
        Audio_Dame.Stop();
        Audio_Dame.Clip = clipDame;
        Audio_Dame.Play();
    }

    /// <summary>A smoke puff; a hit sound still playing is not cut.</summary>
    public void playClipHit()
    {
        if (Audio_Hit == null || Audio_Hit.IsPlaying) return;
        var clip = clipHitVariants.Length > 0 ? clipHitVariants[Rng.Range(0, clipHitVariants.Length)] : clipHit;
        if (clip is null) return;
        Audio_Hit.Clip = clip;
        Audio_Hit.Play();
    }

    /// <summary>A fighter died.</summary>
    public void playClip_Dead()
    {
        if (Audio_Dame == null || clipDead_Player is null) return;
        Audio_Dame.PlayOneShot(clipDead_Player);
    }
}
