namespace Curbside.Game.Services;

/// <summary>One entry of the remote-value table: key, how its fetched value is read, its fallback and current text.</summary>
public sealed class remoteData
{
    public enum Type
    {
        String = 0,
        Number = 1,
        Bool = 2,
    }

    /// <summary>The remote parameter name; matched ignoring case.</summary>
    public string key = "";

    /// <summary>The current text; replaced by every load.</summary>
    public string value = "";

    /// <summary>Used where the service has no usable value.</summary>
    public string defaultvalue = "";

    public Type valueType;

    /// <summary>For editing tools; not read at run time.</summary>
    public Type _lastValueType;

    /// <summary>For a number: the values it may take; one outside is reported and replaced by the default.</summary>
    public (double Min, double Max)? range;

    public remoteData() { }

    public remoteData(string key, Type valueType, string defaultvalue)
    {
        this.key = key;
        this.valueType = valueType;
        this.defaultvalue = defaultvalue;
        _lastValueType = valueType;
    }
}
