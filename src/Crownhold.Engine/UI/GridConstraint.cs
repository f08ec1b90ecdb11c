/*
 * Tells GridLayoutGroup whether constraintCount fixes its columns, its rows or neither.
 */
namespace Crownhold.Engine.UI;

[Core.ContentType]
public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
