namespace Tunara.Platform;

/// <summary>A widget whose derived look (a tint, a fill) is brought up to date on every layout pass.</summary>
internal interface IUiRefresh
{
    void Refresh();
}
