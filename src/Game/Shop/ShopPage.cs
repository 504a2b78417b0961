using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>The home carousel's shop page: the shop's full list, built when the page first wakes.</summary>
public class ShopPage : BaseHomeMenu
{
    ShopView? view;

    protected override void Awake()
    {
        var content = ShopTemplates.BuildPageContent(Theme.Current);
        content.SetParent(GameObject, false);
        view = content.GetComponent<ShopView>();
        base.Awake();
    }

    public ShopView? View => view;
}
