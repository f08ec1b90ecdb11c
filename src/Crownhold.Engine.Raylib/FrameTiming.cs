using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Rendering;
using Raylib_cs;
using EngineBlend = Crownhold.Engine.Rendering.BlendMode;
using EngineColor = Crownhold.Engine.Mathematics.Color;
using EngineMaterial = Crownhold.Engine.Rendering.Material;
using EngineMesh = Crownhold.Engine.Rendering.Mesh;
using EngineShader = Crownhold.Engine.Rendering.Shader;
using RlBlend = Raylib_cs.BlendMode;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;

namespace Crownhold.Engine.Raylib;

/// <summary>Where a frame's CPU time went in the render backend (milliseconds).</summary>
public readonly record struct FrameTiming(double prepare, double shadowPass, double solidPass, double transparentPass);
