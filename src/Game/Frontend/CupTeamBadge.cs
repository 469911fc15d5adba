using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>The cup's own team, as stored with the cup: its flag and its name.</summary>
public sealed class CupTeamBadge : Component
{
    public UiImage? flag;
    public UiText? teamName;

    protected override void Start()
    {
        int user = Teams.Wrap(Settings.GetInt(StoredKeys.playerTeamIndex));
        if (flag != null) flag.Sprite = Teams.FlagSprite(user);
        if (teamName != null) teamName.Text = Teams.Get(user).Name;
    }
}
