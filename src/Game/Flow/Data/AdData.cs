using System.Text.Json;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Ads;
using GeneralGame;

/// <summary>The ad configuration record (remote "AdData"); a field the text leaves out keeps its default.</summary>
public sealed class AdData
{
    public int BannerLevel = 2;
    public int InterstitialHighRevLevel = 10;
    public int AllInterstitialLevel = 20;
    public int StartDelayInterTimer = 120;
    public int DelayInterTimer = 120;
}
