using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Entity;

namespace Glenspire.Tests.UI;

/// <summary>
/// The raid deployment's buttons under the notice banner: a rolling notice may show at any time, also while the player
/// arranges the raid, and a press on a deployment button must reach that button rather than the banner.
/// </summary>
public sealed class RaidDeployScreenTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("Supporters")]
    [InlineData("Normal")]
    public void A_press_on_each_deployment_button_reaches_it_while_a_notice_shows(string tab)
    {
        var raid = _bed.Screen("RaidRun");
        var notice = _bed.Screen("RollingNotice");
        UITestBed.Set("PlayMode.Mode", "ClanRaid");
        UITestBed.Set("ClanRaidView.Mode", "Deploy");
        UITestBed.Set("ClanRaidView.DeployMode", tab);
        UITestBed.Set("RollingNotice.Current.Title", "Notice");
        UITestBed.Set("RollingNotice.Current.Contents", "A long line of news that rolls across the banner.");
        UITestBed.Set("RollingNotice.On", true);
        _bed.Frame(2);

        var panel = UITestBed.Find(raid, "Raid/Deploy/Panel");
        var buttons = panel.GetComponentsInChildren<Button>();
        Assert.Contains(buttons, b => b.GameObject.Name == "MyHeroes");
        Assert.True(UITestBed.Find(notice, "Banner/Bar").ActiveInHierarchy);
        foreach (var button in buttons)
        {
            var hit = UIRaycaster.Raycast(_bed.Runtime, UILayout.ScreenRect(button.GameObject).Center);
            Assert.True(hit is not null && IsWithin(hit.GameObject, button.GameObject),
                $"a press on {button.GameObject.Name} reaches {hit?.GameObject.Name ?? "nothing"}");
        }
    }

    private static bool IsWithin(GameObject? child, GameObject parent)
    {
        for (var at = child; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, parent))
                return true;
        }
        return false;
    }
}
