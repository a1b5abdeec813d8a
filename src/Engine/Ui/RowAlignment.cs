/*
 * Three-way choice of horizontal placement.
 */
namespace Stackyard.Engine.Ui;

/// <summary>
/// Left is zero, so an unset field means Left.
/// </summary>
public enum RowAlignment { Left, Center, Right }
