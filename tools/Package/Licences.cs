namespace Package;

/// <summary>The notices of what ships inside the game besides our own code, art, sounds and font.</summary>
internal static class Licences
{
    public const string Text = """
        Buccaneer Isles ships these libraries with the game.

        .NET runtime (Microsoft.NETCore.App) - MIT License
          Copyright (c) .NET Foundation and Contributors

        Raylib-cs 7.0.2 (C# bindings) - Zlib License
          Copyright (c) Chris Dill, Ryan Roden-Corrent and contributors

        raylib 5.5 (native library bundled by Raylib-cs) - Zlib License
          Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)
          raylib includes GLFW (Zlib License), miniaudio (MIT-0 / public domain),
          stb libraries (MIT / public domain), dr_libs (MIT-0 / public domain).

        Aether.Physics2D 2.2.0 - Microsoft Public License (Ms-PL)
          Copyright (c) Kastellanos Nikolaos; based on Farseer Physics (Ms-PL)
          and Box2D (Zlib License, Copyright (c) Erin Catto).

        The Zlib License:
          This software is provided 'as-is', without any express or implied warranty. In no
          event will the authors be held liable for any damages arising from the use of this
          software. Permission is granted to anyone to use this software for any purpose,
          including commercial applications, and to alter it and redistribute it freely,
          subject to the following restrictions: 1. The origin of this software must not be
          misrepresented; you must not claim that you wrote the original software. If you use
          this software in a product, an acknowledgment in the product documentation would be
          appreciated but is not required. 2. Altered source versions must be plainly marked
          as such, and must not be misrepresented as being the original software. 3. This
          notice may not be removed or altered from any source distribution.

        The MIT License:
          Permission is hereby granted, free of charge, to any person obtaining a copy of this
          software and associated documentation files (the "Software"), to deal in the Software
          without restriction, including without limitation the rights to use, copy, modify,
          merge, publish, distribute, sublicense, and/or sell copies of the Software, and to
          permit persons to whom the Software is furnished to do so, subject to the following
          conditions: The above copyright notice and this permission notice shall be included
          in all copies or substantial portions of the Software. THE SOFTWARE IS PROVIDED "AS
          IS", WITHOUT WARRANTY OF ANY KIND.

        The Microsoft Public License (Ms-PL) grants the right to reproduce and distribute the
        software in compiled form provided this notice is kept; see
        https://opensource.org/license/ms-pl-html for the full text.
        """;
}
