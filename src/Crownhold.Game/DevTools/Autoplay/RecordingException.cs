using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Crownhold.Engine.Input;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>Why a recording cannot be replayed: unreadable, cut short, or made on other content.</summary>
public sealed class RecordingException(string message) : Exception(message);
