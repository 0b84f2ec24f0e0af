namespace Koban.Contracts;

/// <summary>The two value types a record field may hold.</summary>
public enum FieldValueKind
{
    Number = 0,
    String = 1,
}
