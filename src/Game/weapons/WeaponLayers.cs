using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The holder-layer / weapon-layer pairs that held weapons switch off. The layer-pair table is
/// world-wide and every enemy shares one body layer, so a pair is switched back on only when the
/// last weapon that needed it off lets go: one enemy dropping its sword must not make the swords
/// still held by the others collide with their own holders (they would shake in the hand and
/// break out of it within a second or two).
/// </summary>
public static class WeaponLayers
{
    /// <summary>The weapons that hold a pair off, each with the pair it holds.</summary>
    private static List<(MeleeWeapon weapon, int a, int b)> holds => GameSession.Current.WeaponLayerHolds;

    /// <summary><paramref name="weapon"/> needs layers <paramref name="a"/> and <paramref name="b"/> not to collide.</summary>
    public static void Hold(MeleeWeapon weapon, int a, int b)
    {
        if (a < 0 || b < 0) return;
        for (int i = 0; i < holds.Count; i++)
            if (ReferenceEquals(holds[i].weapon, weapon) && Same(holds[i], a, b)) return;
        holds.Add((weapon, a, b));
        Physics2D.IgnoreLayerCollision(a, b, true);
    }

    /// <summary><paramref name="weapon"/> no longer needs the pair off; it comes back on when no live weapon still holds it.</summary>
    public static void Release(MeleeWeapon weapon, int a, int b)
    {
        if (a < 0 || b < 0) return;
        for (int i = holds.Count - 1; i >= 0; i--)
            if (ReferenceEquals(holds[i].weapon, weapon) && Same(holds[i], a, b)) holds.RemoveAt(i);
        for (int i = holds.Count - 1; i >= 0; i--)
        {
            var h = holds[i];
            // A weapon destroyed with its scene never let go: it holds nothing any more.
            if (h.weapon == null || !h.weapon.used) { holds.RemoveAt(i); continue; }
            if (Same(h, a, b)) return;
        }
        Physics2D.IgnoreLayerCollision(a, b, false);
    }

    /// <summary>Drops every hold of <paramref name="weapon"/> without switching anything back (a nunchaku's second stick lets go with its handle).</summary>
    public static void Forget(MeleeWeapon weapon)
    {
        for (int i = holds.Count - 1; i >= 0; i--)
            if (ReferenceEquals(holds[i].weapon, weapon)) holds.RemoveAt(i);
    }

    /// <summary>Forgets every hold (a fresh engine run starts from the project's layer settings).</summary>

    /// <summary>Number of live holds on the pair (tests).</summary>
    public static int HoldCount(int a, int b)
    {
        int n = 0;
        for (int i = 0; i < holds.Count; i++)
            if (holds[i].weapon != null && holds[i].weapon.used && Same(holds[i], a, b)) n++;
        return n;
    }

    private static bool Same((MeleeWeapon weapon, int a, int b) h, int a, int b)
        => (h.a == a && h.b == b) || (h.a == b && h.b == a);
}
