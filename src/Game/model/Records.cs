namespace Game;

// Copies of what the server last sent. Each record travels as one "record row": its values joined
// by '[' in the order of Parse; see RecordRow.

/// <summary>One equipment piece.</summary>
public class wuqi
{
    public int id;
    public int level;
    public int suo;
    public int shiyong;
    public int pz;
    public int wid;
    public int bangding;
    public int qianghua;

    /// <summary>id, level, suo, shiyong, pz, wid, bangding, qianghua.</summary>
    public static wuqi Parse(string row)
    {
        var v = RecordRow.Split(row, 8, nameof(wuqi));
        return new wuqi
        {
            id = RecordRow.Int(v[0]),
            level = RecordRow.Int(v[1]),
            suo = RecordRow.Int(v[2]),
            shiyong = RecordRow.Int(v[3]),
            pz = RecordRow.Int(v[4]),
            wid = RecordRow.Int(v[5]),
            bangding = RecordRow.Int(v[6]),
            qianghua = RecordRow.Int(v[7]),
        };
    }
}

/// <summary>One stack of bag items.</summary>
public class wupin
{
    public int id;
    public int wid;
    public int count;
    public int bangding;
    public int jcount;
    public int jiage;

    /// <summary>id, wid, count, bangding, jcount, jiage.</summary>
    public static wupin Parse(string row)
    {
        var v = RecordRow.Split(row, 6, nameof(wupin));
        return new wupin
        {
            id = RecordRow.Int(v[0]),
            wid = RecordRow.Int(v[1]),
            count = RecordRow.Int(v[2]),
            bangding = RecordRow.Int(v[3]),
            jcount = RecordRow.Int(v[4]),
            jiage = RecordRow.Int(v[5]),
        };
    }
}

/// <summary>One market listing of bag items.</summary>
public class wupin_jy
{
    public int id;
    public int wid;
    public int jcount;
    public int jiage;
    public int aid;

    /// <summary>id, wid, jcount, jiage, aid.</summary>
    public static wupin_jy Parse(string row)
    {
        var v = RecordRow.Split(row, 5, nameof(wupin_jy));
        return new wupin_jy
        {
            id = RecordRow.Int(v[0]),
            wid = RecordRow.Int(v[1]),
            jcount = RecordRow.Int(v[2]),
            jiage = RecordRow.Int(v[3]),
            aid = RecordRow.Int(v[4]),
        };
    }
}

/// <summary>One city.</summary>
public class chengc
{
    public int id;
    public string cname = "";

    /// <summary>id, cname.</summary>
    public static chengc Parse(string row)
    {
        var v = RecordRow.Split(row, 2, nameof(chengc));
        return new chengc { id = RecordRow.Int(v[0]), cname = v[1] };
    }
}

/// <summary>One mine or field.</summary>
public class tian
{
    public int id;
    public int pz;
    public string name = "";

    /// <summary>id, name, pz: the name travels before the grade.</summary>
    public static tian Parse(string row)
    {
        var v = RecordRow.Split(row, 3, nameof(tian));
        return new tian { id = RecordRow.Int(v[0]), name = v[1], pz = RecordRow.Int(v[2]) };
    }
}

/// <summary>One skin.</summary>
public class pifu
{
    public int id;
    public string pname = "";
    public int shiyong;

    /// <summary>id, pname, shiyong.</summary>
    public static pifu Parse(string row)
    {
        var v = RecordRow.Split(row, 3, nameof(pifu));
        return new pifu { id = RecordRow.Int(v[0]), pname = v[1], shiyong = RecordRow.Int(v[2]) };
    }

    /// <summary>id, pname only: the lists of skins offered for devouring; shiyong stays 0.</summary>
    public static pifu ParseOffer(string row)
    {
        var v = RecordRow.Split(row, 2, nameof(pifu));
        return new pifu { id = RecordRow.Int(v[0]), pname = v[1] };
    }
}
