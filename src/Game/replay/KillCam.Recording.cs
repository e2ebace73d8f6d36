using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

// The recording: which sprites are kept, the poses sampled each frame, a pose read back.
public sealed partial class KillCam
{
    // ---------------- recording ----------------

    /// <summary>
    /// Finds every sprite and world text of the scene (switched off ones too: pooled bullets and
    /// texts). Known ones keep their place, so the frames already in the ring stay right; only a
    /// scene that outgrows the ring's width makes it wider, and then the recording starts afresh.
    /// </summary>
    private void Rescan()
    {
        knownObjects = EngineLoop.Current.ObjectCount;
        FreeGoneSlots();
        var roots = SceneManager.ActiveScene.GetRootObjects();
        for (int r = 0; r < roots.Count; r++)
        {
            TakeNewSprites(roots[r]);
            TakeNewTexts(roots[r]);
        }

        if (spriteCount > spriteStride || textCount > textStride) WidenRing();

        if (drawOrder.Length < spriteCount) drawOrder = new int[sprites.Length];
        for (int i = 0; i < spriteCount; i++) drawOrder[i] = i;
        Array.Sort(drawOrder, 0, spriteCount, Comparer<int>.Create((a, b) =>
        {
            int c = sprites[a].SortingOrder.CompareTo(sprites[b].SortingOrder);
            return c != 0 ? c : sprites[a].DrawSequence.CompareTo(sprites[b].DrawSequence);
        }));
    }

    /// <summary>Gives every sprite under <paramref name="root"/> not yet recorded a slot: a freed one, else a new one at the end.</summary>
    private void TakeNewSprites(GameObject root)
    {
        scanSprites.Clear();
        root.GetComponentsInChildren(scanSprites, includeInactive: true);
        for (int i = 0; i < scanSprites.Count; i++)
        {
            var s = scanSprites[i];
            if (!knownSprites.Add(s)) continue;
            int slot;
            if (freeSlots.Count > 0)
            {
                slot = freeSlots.Pop();
                knownSprites.Remove(sprites[slot]);
            }
            else
            {
                if (spriteCount == sprites.Length)
                {
                    Array.Resize(ref sprites, Math.Max(64, sprites.Length * 2));
                    Array.Resize(ref moving, sprites.Length);
                    int from = goneSince.Length;
                    Array.Resize(ref goneSince, sprites.Length);
                    Array.Fill(goneSince, -1L, from, goneSince.Length - from);
                }
                slot = spriteCount++;
            }
            sprites[slot] = s;
            moving[slot] = s.GameObject.GetComponentInParent<Rigidbody2D>() is not null;
            goneSince[slot] = -1;
        }
    }

    /// <summary>Records every world text under <paramref name="root"/> not yet recorded (texts on a canvas are the display's, not the fight's).</summary>
    private void TakeNewTexts(GameObject root)
    {
        scanTexts.Clear();
        root.GetComponentsInChildren(scanTexts, includeInactive: true);
        for (int i = 0; i < scanTexts.Count; i++)
        {
            var l = scanTexts[i];
            if (l.GameObject.GetComponentInParent<Canvas>() is not null || !knownTexts.Add(l)) continue;
            if (textCount == texts.Length) Array.Resize(ref texts, Math.Max(16, texts.Length * 2));
            texts[textCount++] = l;
        }
    }

    /// <summary>The ring made wide enough for every slot, with room to spare; the recording starts afresh.</summary>
    private void WidenRing()
    {
        // Room for what the scene may still gain (spawned enemies) without another reset.
        spriteStride = spriteCount + spriteCount / 2 + 32;
        textStride = textCount + 8;
        int n = Capacity * spriteStride, m = Capacity * textStride;
        pOrigin = new Vector2[n]; pAxisX = new Vector2[n]; pAxisY = new Vector2[n];
        pColor = new Color[n]; pShown = new bool[n];
        tPos = new Vector2[m]; tSize = new float[m]; tText = new string[m]; tColor = new Color[m]; tShown = new bool[m];
        framesRecorded = 0;
        // The frames are gone: so is every reason to keep a gone sprite's slot.
        for (int i = 0; i < spriteCount; i++)
            if (goneSince[i] >= 0 && goneSince[i] != long.MaxValue) { goneSince[i] = long.MaxValue; freeSlots.Push(i); }
        deathSeen = false;
    }

    /// <summary>
    /// A sprite that has been gone (its object destroyed) for a whole ring of samples is in none
    /// of the recorded frames any more: its slot takes the next new sprite. So a long endless run,
    /// whose beaten enemies are replaced by new ones without end, keeps the ring as wide as the
    /// fighters that are there at once, not as all that ever came.
    /// </summary>
    private void FreeGoneSlots()
    {
        for (int i = 0; i < spriteCount; i++)
        {
            var s = sprites[i];
            bool gone = s == null || !s.GameObject.IsAlive;
            if (!gone) { goneSince[i] = -1; continue; }
            if (goneSince[i] == long.MaxValue) continue; // waiting in the free list already
            if (goneSince[i] < 0) goneSince[i] = framesRecorded;
            else if (framesRecorded - goneSince[i] >= Capacity)
            {
                goneSince[i] = long.MaxValue;
                freeSlots.Push(i);
            }
        }
    }

    /// <summary>Stores this moment's poses as the next frame (nothing allocated).</summary>
    internal void Sample()
    {
        if (EngineLoop.Current.ObjectCount != knownObjects) Rescan();
        int slot = (int)(framesRecorded % Capacity);
        int b = slot * spriteStride;
        for (int i = 0; i < spriteCount; i++)
        {
            if (!moving[i]) continue;
            var s = sprites[i];
            bool shown = s.IsActiveAndEnabled;
            pShown[b + i] = shown;
            if (!shown) continue;
            PoseOf(s.Transform, out pOrigin[b + i], out pAxisX[b + i], out pAxisY[b + i]);
            pColor[b + i] = s.Color;
        }
        int tb = slot * textStride;
        for (int i = 0; i < textCount; i++)
        {
            var l = texts[i];
            bool shown = l.IsActiveAndEnabled && !string.IsNullOrEmpty(l.Text);
            tShown[tb + i] = shown;
            if (!shown) continue;
            var t = l.Transform;
            tPos[tb + i] = t.Position;
            tSize[tb + i] = l.FontSize * MathF.Abs(t.LossyScale.Y);
            tText[tb + i] = l.Text;
            tColor[tb + i] = l.Color;
        }
        var cam = Camera.Main;
        camPos[slot] = cam != null ? cam.Transform.Position : Vector2.Zero;
        camSize[slot] = cam != null ? cam.OrthographicSize : SlowMotionZoom.NormalCamSize;
        frameTime[slot] = Time.RealtimeSinceStartup;
        framesRecorded++;
    }

    private static void PoseOf(Transform t, out Vector2 origin, out Vector2 axisX, out Vector2 axisY)
    {
        origin = t.TransformPoint(Vector2.Zero);
        axisX = t.TransformPoint(Vector2.UnitX) - origin;
        axisY = t.TransformPoint(Vector2.UnitY) - origin;
    }

    /// <summary>
    /// The recorded pose of <paramref name="sprite"/> in frame <paramref name="frame"/>; false when
    /// the frame has left the ring, the sprite is not recorded or was not drawn then.
    /// </summary>
    public bool TryGetRecordedPose(SpriteRenderer sprite, long frame, out Vector2 origin, out Vector2 axisX, out Vector2 axisY, out Color color)
    {
        origin = axisX = axisY = default;
        color = default;
        if (frame < framesRecorded - Capacity || frame >= framesRecorded || frame < 0) return false;
        int i = Array.IndexOf(sprites, sprite, 0, spriteCount);
        if (i < 0 || !moving[i]) return false;
        int k = (int)(frame % Capacity) * spriteStride + i;
        if (!pShown[k]) return false;
        origin = pOrigin[k]; axisX = pAxisX[k]; axisY = pAxisY[k]; color = pColor[k];
        return true;
    }
}
