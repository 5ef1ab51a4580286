using System.Numerics;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Board;

/// <summary>Builds pieces from the shape table and keeps the pool of idle blocks (last in, first out).</summary>
public sealed class Cubrio_PattemCreater : Component
{
    /// <summary>Where a parked block waits, off screen.</summary>
    public static readonly Vector3 ParkPosition = new(0f, -100f, 0f);

    public Func<Cubrio_PattemCreater, Cubrio_CubeUnit> blockTemplate = null!;
    public readonly List<Cubrio_CubeUnit> listCube = new(256);
    public Cubrio_PattemTableObj pattemDataSave = null!;
    public PattemInfor[] listPattemsInfor = [];
    public readonly Dictionary<Types, Vec2[]> dataInfor = [];

    /// <summary>Blocks made from the template in all.</summary>
    public int CreatedBlocks { get; private set; }

    /// <summary>Copies the shape table and lists each kind's footprint cells (R = column, C = row offset).</summary>
    public void Init(Cubrio_PattemTableObj table)
    {
        pattemDataSave = table;
        listPattemsInfor = table.listPattemsInfor;
        dataInfor.Clear();
        foreach (var row in listPattemsInfor)
        {
            var cells = new List<Vec2>();
            for (var j = 0; j < row.grid.Length; j++)
            {
                if (row.grid[j]) cells.Add(new Vec2(j % 5, j / 5));
            }
            dataInfor[row.type] = cells.ToArray();
        }
    }

    public List<Cubrio_CubeUnit> Create(Types thisType, Vector2 pos, float scale)
    {
        var list = new List<Cubrio_CubeUnit>(9);
        Fill(list, thisType, pos, scale);
        return list;
    }

    public List<Cubrio_CubeUnit> CreatePattem(Types type, Vector2 pos, float scale) => Create(type, pos, scale);

    /// <summary>Builds a piece into <paramref name="list"/>, which is emptied first.</summary>
    public void Fill(List<Cubrio_CubeUnit> list, Types thisType, Vector2 pos, float scale)
    {
        list.Clear();
        if (!dataInfor.TryGetValue(thisType, out var cells))
            throw new InvalidOperationException($"piece kind {thisType} has no footprint in the shape table");
        var colour = Cubrio_MainObjControl.Instant.colorControl.GetRandSpriteData();
        foreach (var cell in cells)
        {
            var cube = GetCube();
            list.Add(cube);
            cube.thisType = thisType;
            cube.SetSprite(colour);
            cube.SetScale(scale);
            cube.position = new Vector3(pos.X + cell.R * scale, pos.Y + cell.C * scale, 0f);
            cube.scale = scale;
            cube.indexRow = cell.C;
            cube.indexCol = cell.R;
            cube.SetShadowEff(false);
        }
    }

    public Cubrio_CubeUnit CreateABlock(Vector2 pos, float scale)
    {
        var cube = GetCube();
        cube.SetScale(scale);
        cube.position = new Vector3(pos.X, pos.Y, 0f);
        return cube;
    }

    public Cubrio_CubeUnit GetCube()
    {
        Cubrio_CubeUnit cube;
        if (listCube.Count > 0)
        {
            cube = listCube[^1];
            listCube.RemoveAt(listCube.Count - 1);
            cube.InPool = false;
        }
        else
        {
            cube = blockTemplate(this);
            CreatedBlocks++;
        }
        cube.SetAlpha(GameDefine.pattemLightAlpha);
        cube.Node.RotationZ = 0f;
        cube.SetShadowEff(false);
        return cube;
    }

    public void SetCube(Cubrio_CubeUnit cube)
    {
        // A block handed back twice would later be handed out twice, to two owners at once.
        if (cube.InPool) return;
        cube.InPool = true;
        cube.StopAnimations();
        listCube.Add(cube);
        cube.position = ParkPosition;
    }

    public Types GetTypeFromString(string text)
    {
        foreach (var row in listPattemsInfor)
        {
            if (row.type.ToString() == text) return row.type;
        }
        return Types.O0;
    }
}
