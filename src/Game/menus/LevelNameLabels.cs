/*
 * Fills the labels once in Start from the mode registry, so nameMode and nameLevel must be set
 * before the scene loads.
 */
using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Writes the mode name and the level number into a level scene's labels.</summary>
public sealed class LevelNameLabels : Behaviour
{
    public Label?[] txtMode = Array.Empty<Label?>();
    public Label?[] txtLevel = Array.Empty<Label?>();

    protected override void Start()
    {
        var info = GameSession.Current.ModeRegistry._MODEINFO(GameSession.Current.ModeRegistry.nameMode);
        // An unknown mode gives an empty name, so level 5 then reads " 5".
        string name = info?.nameUI ?? "";
        foreach (var l in txtMode) if (l != null) l.Text = name + " " + GameSession.Current.ModeRegistry.nameLevel;
        foreach (var l in txtLevel) if (l != null) l.Text = "Level " + GameSession.Current.ModeRegistry.nameLevel;
    }
}
