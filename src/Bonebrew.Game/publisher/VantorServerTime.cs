namespace VantorSpace;

/// <summary>The server's answer to "/info": its time in Unix seconds.</summary>
public sealed class VantorServerTime
{
    public int ts_int = -1;
}
