using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Records;

/// <summary>On a level button: the level's medal (a coloured strip) and best time, read from the records when shown.</summary>
public sealed class LevelRecordBadge : Behaviour
{
    public LevelRef Level;
    public Image? Strip;
    public Label? Best;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        var record = RecordBook.Current.Get(Level);
        var medal = record?.Medal ?? Medal.None;
        Strip?.Color = RecordsPanel.ColourOf(medal);
        Strip?.GameObject.SetActive(record is not null);
        Best?.Text = record is null ? "" : RecordsPanel.NameOf(medal) + " " + RecordsPanel.FormatTime(record.Best);
    }

    /// <summary>Adds the badge along the bottom of a level button of the given size, after its other children (the lock mark stays first).</summary>
    public static LevelRecordBadge AddTo(GameObject button, LevelRef level, float width, float height)
    {
        var node = Ui.Node(button.Transform, "RecordBadge", new UiRect(0, height - 30, width, 30));
        var strip = Ui.Panel(node.Transform, "MedalStrip", new UiRect(0, 0, 8, 30), RecordsPanel.ColourOf(Medal.None));
        var best = Ui.Label(node.Transform, "BestTime", "", new UiRect(10, 0, width - 12, 30), TypeScale.Caption, Color.White, TextAlignment.MiddleLeft);
        return node.AddComponent<LevelRecordBadge>(b =>
        {
            b.Level = level;
            b.Strip = strip;
            b.Best = best;
        });
    }
}
