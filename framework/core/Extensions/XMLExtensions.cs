/*
 * Reads typed values from the attributes and child nodes of an XML node. The overloads with a
 * default return the value itself, while those with a ref argument return whether a value was
 * read. Both go through HasAttribute and GetAttr, and numbers are parsed with the invariant
 * culture, so "1.5" reads the same on every machine.
 */
using System.Globalization;
using System.Numerics;
using System.Xml;
using Nestling.Engine;

namespace Vexa;

public static class XMLExtensions
{
    public static bool HasAttribute(this XmlNode node, string name) => node.Attributes?[name] is not null;

    /// <summary>
    /// A missing attribute and an empty one both give ""; HasAttribute tells them apart.
    /// </summary>
    public static string GetAttr(this XmlNode node, string name) => node.Attributes?[name]?.Value ?? "";

    public static bool GetAttr(this XmlNode node, string name, ref string result)
    {
        if (node.Attributes?[name] is not { } a) return false;
        result = a.Value;
        return true;
    }

    /// <summary>
    /// The default stands in only for a missing attribute: text that does not parse, such as "1",
    /// gives false even when the default is true.
    /// </summary>
    public static bool GetAttrBool(this XmlNode node, string name, bool defaultValue)
        => node.HasAttribute(name) ? bool.TryParse(node.GetAttr(name), out var v) && v : defaultValue;

    /// <summary>
    /// Malformed or overflowing text gives 0, not the default.
    /// </summary>
    public static int GetAttrInt(this XmlNode node, string name, int defualtValue = 0)
        => node.HasAttribute(name) ? (int.TryParse(node.GetAttr(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0) : defualtValue;

    public static float GetAttrFloat(this XmlNode node, string name, float defaultValue)
        => node.HasAttribute(name) ? (float.TryParse(node.GetAttr(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f) : defaultValue;

    public static bool GetAttrBool(this XmlNode node, string name, ref bool result)
        => node.HasAttribute(name) && bool.TryParse(node.GetAttr(name), out result);

    /// <summary>
    /// A missing attribute leaves result untouched, because the parse is skipped. Text that does
    /// not parse returns false and sets result to 0, since TryParse always writes its out argument.
    /// </summary>
    public static bool GetAttrInt(this XmlNode node, string name, ref int result)
        => node.HasAttribute(name) && int.TryParse(node.GetAttr(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out result);

    public static bool GetAttrFloat(this XmlNode node, string name, ref float result)
        => node.HasAttribute(name) && float.TryParse(node.GetAttr(name), NumberStyles.Float, CultureInfo.InvariantCulture, out result);

    public static Vector3 GetAttrVector3(this XmlNode node, string name, Vector3 dv)
    {
        // The components are separated by a space; dv is this method's own copy, so the caller's
        // default stays unchanged.
        if (node.HasAttribute(name)) VUtil.TryParse(node.GetAttr(name), ref dv, ' ');
        return dv;
    }

    public static Vector3 GetAttrVector3(this XmlNode node, string name) => node.GetAttrVector3(name, Vector3.Zero);

    public static bool GetAttrVector3(this XmlNode node, string name, ref Vector3 dv)
        => node.HasAttribute(name) && VUtil.TryParse(node.GetAttr(name), ref dv, ' ');

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the # optional) as a colour; black for text that is no such colour.</summary>
    public static Color GetAttrHexColor(string strValue) => Color.TryParseHex(strValue, out var c) ? c : new Color(0, 0, 0);

    /// <summary>
    /// The name is evaluated as XPath relative to the node, so "a/b" reaches a grandchild.
    /// </summary>
    public static XmlNode? GetChild(this XmlNode node, string name) => node.SelectSingleNode(name);

    public static XmlNodeList? GetChilds(this XmlNode node, string name) => node.SelectNodes(name);

    /// <summary>
    /// An empty element that exists gives "", not the default.
    /// </summary>
    public static string GetNodeValue(this XmlNode node, string nodeName, string defaultValue)
        => node.SelectSingleNode(nodeName) is { } n ? n.InnerText : defaultValue;

    /// <summary>
    /// Reads the first child only: &lt;a&gt; x &lt;b/&gt;y&lt;/a&gt; gives "x".
    /// </summary>
    public static string GetNodeValue(this XmlNode node) => node.FirstChild is { } first ? first.InnerText.Trim() : "";
}
