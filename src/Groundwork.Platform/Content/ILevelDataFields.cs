namespace Groundwork.Platform.Content;

/// <summary>A component told when level data has written its fields (before its node joins a scene).</summary>
internal interface ILevelDataFields
{
    void FieldsRead();
}
