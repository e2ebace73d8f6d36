using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The bullets of one level scene: <see cref="numberBullet"/> of them are made before the first
/// frame and reused, so firing never creates or destroys an object. When every bullet is in
/// flight a shot is lost (no bullet, no error). Also plays the shot sound.
/// </summary>
public sealed class BulletPool : Behaviour
{

    public Template? prefBullet;
    public List<GameObject> go = new();
    public List<PistolBullet?> bulletPistol = new();
    public int numberBullet = 12;
    public AudioSource? ad;

    protected override void Start()
    {
        if (ad != null) ad.Mute = Store.GetInt("SOUND") != 1;
        GameSession.Current.BulletPool = this;
        go = new List<GameObject>(numberBullet);
        bulletPistol = new List<PistolBullet?>(numberBullet);
        if (prefBullet is null) return;
        for (int i = 0; i < numberBullet; i++)
        {
            var b = prefBullet.Create(Transform.Position, 0f, Transform);
            b.SetActive(false);
            go.Add(b);
            bulletPistol.Add(b.GetComponent<PistolBullet>());
        }
    }

    /// <summary>Plays the shot once, over any shot still sounding.</summary>
    public void playSound()
    {
        if (ad == null || ad.Clip is null) return;
        ad.PlayOneShot(ad.Clip);
    }

    /// <summary>Fires the first idle bullet from <paramref name="pos"/> along <paramref name="direction"/>; none when all are flying.</summary>
    public PistolBullet? _ChooseBullet(Vector3 pos, Vector3 direction)
    {
        for (int i = 0; i < go.Count; i++)
        {
            var g = go[i];
            if (g == null || g.ActiveSelf) continue;
            g.SetActive(true);
            var b = bulletPistol[i];
            b?.SetOnStart(pos, direction);
            return b;
        }
        return null;
    }

    /// <summary>Bullets in flight now (tests, the benchmark).</summary>
    public int Flying
    {
        get
        {
            int n = 0;
            for (int i = 0; i < go.Count; i++) if (go[i] != null && go[i].ActiveSelf) n++;
            return n;
        }
    }
}
