using Broadside.Engine.Input;
using Broadside.Engine.Scene;

namespace Broadside.Game.Runner;

/// <summary>The places of the level's battle line. Every line stands on every second place, centred on place <see cref="refNo"/> − 1.</summary>
public class BattleFormation : Component
{
    /// <summary>The places, in order along the line.</summary>
    public List<GameObject> nodes = [];

    /// <summary>Boat count used by the development shortcut "k".</summary>
    public int testNo;

    /// <summary>Result of the development shortcut.</summary>
    public List<GameObject> testList = [];

    public int refNo = 7;

    /// <summary>
    /// One place per boat: place i is nodes[refNo − boatAmount + 2i]. The level provides enough places for its
    /// largest formation (refNo ≥ boatAmount and refNo + boatAmount − 1 places).
    /// </summary>
    public List<GameObject> GetCalculatedNodes(int boatAmount)
    {
        var places = new List<GameObject>(boatAmount);
        for (var i = 0; i < boatAmount; i++) places.Add(CalculatedNode(boatAmount, i));
        return places;
    }

    /// <summary>Place <paramref name="index"/> of the list <see cref="GetCalculatedNodes"/> makes, without making it.</summary>
    internal GameObject CalculatedNode(int boatAmount, int index) => nodes[refNo - boatAmount + 2 * index];

    /// <summary>Centres the line on the middle place. Not called by the game.</summary>
    public void SetRefNo() => refNo = (nodes.Count + 1) / 2;

    protected override void Update()
    {
        if (!World.Input.GetKeyDown(Key.K)) return;
        testList.Clear();
        testList.AddRange(GetCalculatedNodes(testNo));
    }
}
