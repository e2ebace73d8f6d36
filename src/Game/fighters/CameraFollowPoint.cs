using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Keeps the point the camera follows on the fighter's root while alive and on its head once dead.</summary>
public sealed class CameraFollowPoint : Behaviour
{
    public Transform? headPlayer;
    public Transform? _parent;

    protected override void Start() => Bind();

    private void Bind()
    {
        if (_parent is not null) return;
        _parent = Transform.Parent;
        headPlayer = _parent?.Find("HeadPlayer");
    }

    public void _findParentHead()
    {
        Bind();
        if (headPlayer is null || headPlayer.GameObject == null) return;
        Transform.SetParent(headPlayer, false);
        Transform.LocalPosition = Vector2.Zero;
    }

    public void findParentPlayer()
    {
        Bind();
        if (_parent is null || _parent.GameObject == null) return;
        Transform.SetParent(_parent, false);
        Transform.LocalPosition = new Vector2(0f, -2.71f);
    }
}
