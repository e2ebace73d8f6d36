#!/usr/bin/env python3
# Writes THIRD-PARTY-NOTICES.txt: the licence of every component the game and the leaderboard
# service ship, from the restored NuGet packages (~/.nuget/packages, after a restore and a
# publish of each platform), Debian's /usr/share/common-licenses and the standard texts below.
# Run it again when a package version changes (and update the versions named here):
#   python3 build/make-notices.py
import os
H=os.environ.get('NUGET_PACKAGES') or os.path.expanduser('~/.nuget/packages')
ROOT=os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
def rd(p): return open(p,encoding='utf-8-sig').read().strip('\n')
MIT='''Permission is hereby granted, free of charge, to any person obtaining a copy
of this software and associated documentation files (the "Software"), to deal
in the Software without restriction, including without limitation the rights
to use, copy, modify, merge, publish, distribute, sublicense, and/or sell
copies of the Software, and to permit persons to whom the Software is
furnished to do so, subject to the following conditions:

The above copyright notice and this permission notice shall be included in all
copies or substantial portions of the Software.

THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR
IMPLIED, INCLUDING BUT NOT LIMITED TO THE WARRANTIES OF MERCHANTABILITY,
FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN NO EVENT SHALL THE
AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER
LIABILITY, WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM,
OUT OF OR IN CONNECTION WITH THE SOFTWARE OR THE USE OR OTHER DEALINGS IN THE
SOFTWARE.'''
MSPL='''Microsoft Public License (Ms-PL)

This license governs use of the accompanying software. If you use the
software, you accept this license. If you do not accept the license, do not
use the software.

1. Definitions

The terms "reproduce," "reproduction," "derivative works," and "distribution"
have the same meaning here as under U.S. copyright law.

A "contribution" is the original software, or any additions or changes to the
software.

A "contributor" is any person that distributes its contribution under this
license.

"Licensed patents" are a contributor's patent claims that read directly on its
contribution.

2. Grant of Rights

(A) Copyright Grant- Subject to the terms of this license, including the
license conditions and limitations in section 3, each contributor grants you a
non-exclusive, worldwide, royalty-free copyright license to reproduce its
contribution, prepare derivative works of its contribution, and distribute its
contribution or any derivative works that you create.

(B) Patent Grant- Subject to the terms of this license, including the license
conditions and limitations in section 3, each contributor grants you a
non-exclusive, worldwide, royalty-free license under its licensed patents to
make, have made, use, sell, offer for sale, import, and/or otherwise dispose of
its contribution in the software or derivative works of the contribution in
the software.

3. Conditions and Limitations

(A) No Trademark License- This license does not grant you rights to use any
contributors' name, logo, or trademarks.

(B) If you bring a patent claim against any contributor over patents that you
claim are infringed by the software, your patent license from such contributor
to the software ends automatically.

(C) If you distribute any portion of the software, you must retain all
copyright, patent, trademark, and attribution notices that are present in the
software.

(D) If you distribute any portion of the software in source code form, you may
do so only under this license by including a complete copy of this license with
your distribution. If you distribute any portion of the software in compiled or
object code form, you may only do so under a license that complies with this
license.

(E) The software is licensed "as-is." You bear the risk of using it. The
contributors give no express warranties, guarantees or conditions. You may have
additional consumer rights under your local laws which this license cannot
change. To the extent permitted under your local laws, the contributors exclude
the implied warranties of merchantability, fitness for a particular purpose and
non-infringement.'''
UNLICENSE='''This is free and unencumbered software released into the public domain.

Anyone is free to copy, modify, publish, use, compile, sell, or distribute this
software, either in source code form or as a compiled binary, for any purpose,
commercial or non-commercial, and by any means.

In jurisdictions that recognize copyright laws, the author or authors of this
software dedicate any and all copyright interest in the software to the public
domain. We make this dedication for the benefit of the public at large and to
the detriment of our heirs and successors. We intend this dedication to be an
overt act of relinquishment in perpetuity of all present and future rights to
this software under copyright law.

THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR
IMPLIED, INCLUDING BUT NOT LIMITED TO THE WARRANTIES OF MERCHANTABILITY,
FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN NO EVENT SHALL THE
AUTHORS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER LIABILITY, WHETHER IN AN
ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM, OUT OF OR IN CONNECTION
WITH THE SOFTWARE OR THE USE OR OTHER DEALINGS IN THE SOFTWARE.

For more information, please refer to <https://unlicense.org/>'''
ZLIB=lambda c: c+'''

This software is provided 'as-is', without any express or implied
warranty.  In no event will the authors be held liable for any damages
arising from the use of this software.

Permission is granted to anyone to use this software for any purpose,
including commercial applications, and to alter it and redistribute it
freely, subject to the following restrictions:

1. The origin of this software must not be misrepresented; you must not
   claim that you wrote the original software. If you use this software
   in a product, an acknowledgment in the product documentation would be
   appreciated but is not required.
2. Altered source versions must be plainly marked as such, and must not be
   misrepresented as being the original software.
3. This notice may not be removed or altered from any source distribution.'''
POSTGRES='''Copyright (c) 2002-2025, Npgsql (the package: "Copyright 2025 (c) The Npgsql Development Team")

Permission to use, copy, modify, and distribute this software and its
documentation for any purpose, without fee, and without a written agreement
is hereby granted, provided that the above copyright notice and this
paragraph and the following two paragraphs appear in all copies.

IN NO EVENT SHALL NPGSQL BE LIABLE TO ANY PARTY FOR DIRECT, INDIRECT,
SPECIAL, INCIDENTAL, OR CONSEQUENTIAL DAMAGES, INCLUDING LOST PROFITS,
ARISING OUT OF THE USE OF THIS SOFTWARE AND ITS DOCUMENTATION, EVEN IF
Npgsql HAS BEEN ADVISED OF THE POSSIBILITY OF SUCH DAMAGE.

NPGSQL SPECIFICALLY DISCLAIMS ANY WARRANTIES, INCLUDING, BUT NOT LIMITED
TO, THE IMPLIED WARRANTIES OF MERCHANTABILITY AND FITNESS FOR A PARTICULAR
PURPOSE. THE SOFTWARE PROVIDED HEREUNDER IS ON AN "AS IS" BASIS, AND Npgsql
HAS NO OBLIGATIONS TO PROVIDE MAINTENANCE, SUPPORT, UPDATES, ENHANCEMENTS,
OR MODIFICATIONS.'''
SQLITE='''The author disclaims copyright to this source code. In place of a legal
notice, here is a blessing:

   May you do good and not evil.
   May you find forgiveness for yourself and forgive others.
   May you share freely, never taking more than you give.

SQLite is in the public domain (https://sqlite.org/copyright.html).'''

parts=[]
def add(title, text):
    parts.append((title,text))

add('OpenAL Soft 1.24.3 (libopenal.so, openal.dll, libopenal.dylib): GNU Library General Public License, version 2 or later',
'''OpenAL Soft is Copyright (C) its authors (Chris Robinson and the OpenAL Soft
contributors, from the OpenAL sample implementation). It is shipped unchanged as its own shared library, loaded by the
game at run time: you may replace that file with your own build of OpenAL Soft.
Its source code: https://openal-soft.org/ (release 1.24.3).

The MonoGame build of it carries this notice for portions of its code:

'''+rd(f'{H}/monogame.library.openal/1.24.3.4/LICENSE')+'''

The licence of OpenAL Soft itself:

'''+rd('/usr/share/common-licenses/LGPL-2'))
add('SDL 2.32 (libSDL2-2.0.so.0, SDL2.dll, libSDL2-2.0.0.dylib): zlib licence', rd(f'{H}/monogame.library.sdl/2.32.10.2/LICENSE.txt'))
add('MonoGame.Framework.DesktopGL 3.8.6 (MonoGame.Framework.dll): Microsoft Public License',
'Copyright (c) The MonoGame Team. Portions of MonoGame derived from the Mono.Xna\nproject are under the MIT licence (below, after the Ms-PL).\n\n'+MSPL+'\n\nThe MIT licence of the Mono.Xna portions:\n\nPortions Copyright (c) The Mono.Xna Team\n\n'+MIT)
add('Aether.Physics2D 2.2.0 (Aether.Physics2D.dll): Microsoft Public License',
'Copyright (c) Kastellanos Nikolaos 2015-2024; based on the Farseer Physics Engine\n(Copyright (c) Ian Qvist) and Box2D (Copyright (c) Erin Catto, zlib licence).\nThe game ships a copy of this assembly with six stopwatch calls of its island\nsolver taken out (build/PhysicsPatch); nothing else is changed.\n\n'+MSPL+'\n\nThe Box2D notice carried by the package\'s original code:\n\n'+ZLIB('Copyright (c) 2006-2011 Erin Catto http://www.box2d.org'))
add('FontStashSharp 1.3.9, FontStashSharp.Base and FontStashSharp.Rasterizers.StbTrueTypeSharp 1.1.9: zlib licence',
 ZLIB('Copyright (c) FontStashSharp Team (Roman Shapiro); based on fontstash by\nMikko Mononen, Copyright (c) 2009-2013 Mikko Mononen'))
add('StbImageSharp 2.30.16 and StbTrueTypeSharp 1.26.12: public domain (Unlicense) or MIT, at your choice',
'''C# ports of stb_image.h and stb_truetype.h by Sean Barrett; ports by Roman
Shapiro (StbSharp). StbImageSharp's package states "Unlicense OR MIT";
StbTrueTypeSharp's package names no licence and its project (StbSharp) states
the same two. The Unlicense:

'''+UNLICENSE+'''

Or the MIT licence:

Copyright (c) Sean Barrett (stb_image, stb_truetype); Copyright (c) Roman Shapiro (the C# ports)

'''+MIT)
add('NVorbis 0.10.4 (NVorbis.dll, brought in by MonoGame): MIT licence', rd(f'{H}/nvorbis/0.10.4/LICENSE'))
add('Cyotek.Drawing.BitmapFont 2.0.4 (brought in by FontStashSharp): MIT licence','Copyright (c) 2012-2022 Cyotek Ltd.\n\n'+MIT)
add('DejaVu Sans Bold (content/fonts/DejaVuSans-Bold.ttf): Bitstream Vera and Arev font licences', rd(f'{ROOT}/content/fonts/LICENSE-DejaVu.txt'))
add('Microsoft.Data.Sqlite 10.0 (the game\'s local leaderboard and the leaderboard service): MIT licence','Copyright (c) .NET Foundation and Contributors\n\n'+MIT)
add('SQLitePCLRaw 2.1 (SQLitePCLRaw.core, provider.e_sqlite3, batteries_v2): Apache License 2.0','Copyright 2014-2024 SourceGear, LLC\n\n'+rd('/usr/share/common-licenses/Apache-2.0'))
add('SQLite (the e_sqlite3 native library): public domain', SQLITE)
add('Npgsql 10.0 (the leaderboard service, PostgreSQL storage): PostgreSQL Licence', POSTGRES)
add('ASP.NET Core 10 (the leaderboard service; part of .NET): MIT licence, and the third-party notices it ships',
 rd(f'{H}/microsoft.aspnetcore.app.runtime.linux-x64/10.0.12/LICENSE.txt')+'\n\n'+rd(f'{H}/microsoft.aspnetcore.app.runtime.linux-x64/10.0.12/THIRD-PARTY-NOTICES.TXT'))
add('.NET 10 runtime and libraries (every archive is self-contained): MIT licence, and the third-party notices it ships',
 rd(f'{H}/microsoft.netcore.app.runtime.win-x64/10.0.12/LICENSE.TXT')+'\n\n'+rd(f'{H}/microsoft.netcore.app.runtime.win-x64/10.0.12/THIRD-PARTY-NOTICES.TXT'))

out=['JointBrawl: third-party notices','','JointBrawl\'s own code is under the MIT licence (LICENSE). The game and the leaderboard',
'service ship with the components below; each keeps its own licence, given here in full.','','Contents:']
for i,(t,_) in enumerate(parts,1): out.append(f'  {i:2}. {t}')
out.append('')
for i,(t,x) in enumerate(parts,1):
    out += ['','='*79, f'{i}. {t}', '='*79, '', x.replace('\r\n','\n')]
open(f'{ROOT}/THIRD-PARTY-NOTICES.txt','w').write('\n'.join(out).rstrip()+'\n')
