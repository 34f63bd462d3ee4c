using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Tests.Menu;

public sealed class MenuLayoutTests
{
    /// <summary>
    /// Every button of the menu, shown on its own panel (with its sub-panel, bar or offer), lies inside the
    /// 1280×720 canvas and is the widget a tap at its centre reaches: no other widget of its panel covers it.
    /// </summary>
    [Fact]
    public void Every_button_is_on_screen_and_uncovered_on_its_own_panel()
    {
        using var menu = MenuHost.Start();
        var m = menu.Menu;
        var canvas = menu.Host.Engine.World.FindAny("MenuCanvas")!;
        var exclusiveGroups = new List<GameObject[]>
        {
            canvas.Transform.Children.Select(t => t.GameObject).ToArray(),
            m.ProfileSub_Pannel,
            m.SettingSub_Pannel,
            m.Spec_Bar,
            new[] { m.Buy2!, m.Buy3! },
        };
        var buttons = canvas.GetComponentsInChildren<Button>(includeInactive: true);
        Assert.True(buttons.Count > 100, $"only {buttons.Count} buttons");
        var problems = new List<string>();

        foreach (var button in buttons)
        {
            ShowAlone(button.GameObject, exclusiveGroups);
            button.Enabled = true;
            button.Interactable = true;
            var router = UiRouter.Current;
            router.Layout(new System.Numerics.Vector2(1280, 720));
            var r = button.Rect;
            string path = button.Transform.Path;
            if (r.X < 0 || r.Y < 0 || r.Right > 1280 || r.Bottom > 720 || r.Width < 40 || r.Height < 40)
            {
                problems.Add($"{path} at {r}");
            }
            else if (router.HitTest(button.ScreenRect.Center) != button)
            {
                problems.Add($"{path} covered by {router.HitTest(button.ScreenRect.Center)?.Transform.Path}");
            }
        }
        Assert.Empty(problems);
    }

    /// <summary>Shows the chain of objects down to <paramref name="target"/>, with every other member of its exclusive groups hidden.</summary>
    private static void ShowAlone(GameObject target, List<GameObject[]> exclusiveGroups)
    {
        foreach (var group in exclusiveGroups)
        {
            foreach (var go in group)
            {
                go.SetActive(false);
            }
        }
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            t.GameObject.SetActive(true);
        }
    }
}
