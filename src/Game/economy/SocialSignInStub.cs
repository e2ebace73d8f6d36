using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The social sign-in that the game does not perform: permission names and empty operations.</summary>
public sealed class SocialSignInStub : Behaviour
{
    public List<string> perms = new() { "public_profile", "email", "user_friends" };

    public void Login() { }
    public void ShareLink() { }
    public void Invite() { }
    public void AuthCallback() { }
    public void ShareCallback() { }
    public void InviteCallback() { }
    public void InitCallback() { }

    /// <summary>The game is shown again (time runs) or hidden (time stops).</summary>
    public void OnHideUnity(bool isGameShown) => LevelPhases.Current.On(isGameShown ? PhaseEvent.AppShown : PhaseEvent.AppHidden);
}
