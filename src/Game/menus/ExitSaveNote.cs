using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The exit question's note: it promises the progress is kept only while saving works (a
/// read-only folder, a full disk or a newer version's save leave this run unsaved).
/// </summary>
public sealed class ExitSaveNote : Behaviour
{
    public const string Saved = "Your progress is saved.";
    public const string NotSaved = "This run's progress is not saved.";
    public Label? label;

    protected override void OnEnable() => Refresh();
    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (label != null) label.Text = Store.Current.SaveProblem is null ? Saved : NotSaved;
    }
}
