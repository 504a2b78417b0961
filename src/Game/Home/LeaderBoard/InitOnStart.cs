/*
 * Supplies the leaderboard's looping list with cells and binds rows to them. The list takes a cell
 * through GetObject, has it filled through ProvideData, which leads by way of the cell to
 * LeaderBoardMenu.InitCell, and hands it back through ReturnObject for reuse. item must be set
 * before the first request, because an empty pool calls it.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>The leaderboard list's cells: a pool of returned cells, new copies of the template when it is empty; fills a cell for a row.</summary>
public class InitOnStart : Component, ILoopCellSource, ILoopDataSource
{
    public LeaderBoardMenu? leaderBoardMenu;
    public Func<GameObject>? item;
    readonly Stack<GameObject> pool = new();

    public int Pooled => pool.Count;

    public void SetLeaderBoardView(LeaderBoardMenu page) => leaderBoardMenu = page;

    public virtual GameObject GetObject(int index)
    {
        if (pool.Count > 0)
        {
            var cell = pool.Pop();
            cell.SetActive(true);
            return cell;
        }
        var go = item!();
        if (go.GetComponent<LeaderBoardCell>() is { } c) c.leaderBoardMenu = leaderBoardMenu;
        return go;
    }

    public virtual void ReturnObject(GameObject cell)
    {
        cell.SetActive(false);
        cell.SetParent(GameObject, false);
        // The flag still describes the row last shown, as the next bind resets it; without this
        // the page would keep following a pooled cell.
        if (leaderBoardMenu != null && cell.GetComponent<LeaderBoardCell>() is { isPlayerCell: true }) leaderBoardMenu.ClearPlayerCell();
        pool.Push(cell);
    }

    public virtual void ProvideData(GameObject cell, int index) => cell.GetComponent<LeaderBoardCell>()?.ScrollCellIndex(index);

    GameObject ILoopCellSource.GetCell(int index) => GetObject(index);
    void ILoopCellSource.ReturnCell(GameObject cell) => ReturnObject(cell);
}
